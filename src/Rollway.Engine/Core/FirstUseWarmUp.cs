using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The engine code a map's first seconds run for the first time, run once in a scratch runtime. The built program is
/// compiled ahead of time, except the framework's generic code over the engine's own value types (the scheduler's
/// entries, contact points): each is compiled when first called, a stall of a few milliseconds in whichever frame that
/// is. Here a ball rests on a box and leaves it (collision reports with their points, on both objects), starts inside
/// a trigger, calls are scheduled, run and cancelled, and a curve is searched twice over unchanged points. Everything
/// happens in the scratch runtime, which the caller disposes: no object, body, scheduled call or log line of it
/// reaches another runtime, and it sets no material (whose version is shared).
/// </summary>
internal static class FirstUseWarmUp
{
    private const float FrameSeconds = 1f / 60f;
    private const int Frames = 12;

    /// <summary>What the rehearsal reached: reports received by its listeners and scheduled calls that ran.</summary>
    internal readonly record struct Reached(int Begins, int Continues, int Ends, int Triggers, int Calls, int Contacts);

    public static Reached Run(Runtime scratch)
    {
        SceneObject floor = scratch.CreateObject("Warm-up floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        floor.AddComponent<Rehearsal>();

        SceneObject gate = scratch.CreateObject("Warm-up gate");
        gate.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(2f, 0.2f, 2f);
        gateBox.IsTrigger = true;

        SceneObject ball = scratch.CreateObject("Warm-up ball");
        ball.Transform.Position = new Vector3(0f, 0.52f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rehearsal onBall = ball.AddComponent<Rehearsal>();
        Rehearsal onFloor = floor.GetComponent<Rehearsal>()!;

        var curve = scratch.CreateObject("Warm-up curve").AddComponent<BezierSpline>();
        curve.ControlPoints = [Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 2f), new Vector3(2f, 0f, 2f)];
        curve.FindNearestPointTo(new Vector3(1f, 0f, 1f));
        curve.FindNearestPointTo(new Vector3(1f, 0f, 1.5f));

        for (int f = 0; f < Frames; f++) scratch.RunFrame(FrameSeconds);
        // Lifted off the floor: the reports of a contact's end.
        ball.Transform.Position = new Vector3(0f, 6f, 0f);
        for (int f = 0; f < 3; f++) scratch.RunFrame(FrameSeconds);
        onBall.CancelScheduled();
        onFloor.CancelScheduled();
        return new Reached(onBall.Begins + onFloor.Begins, onBall.Continues + onFloor.Continues, onBall.Ends + onFloor.Ends,
            onBall.Triggers, onBall.Calls + onFloor.Calls, onBall.Contacts + onFloor.Contacts);
    }

    /// <summary>Listens for every report and keeps the scheduler busy, so each of their paths runs once.</summary>
    private sealed class Rehearsal : Component
    {
        private readonly Action count;
        public int Begins, Continues, Ends, Triggers, Calls, Contacts;

        public Rehearsal() => count = () => Calls++;

        protected internal override void OnSceneStart()
        {
            Schedule(count, 0f);
            Schedule(count, 0.02f);
            Schedule(count, 0.05f);
            Schedule(count, 10f);
            CancelScheduled(count);
            Schedule(count, 0f);
        }

        protected internal override void OnFrame()
        {
            Schedule(count, 0f);
            Schedule(count, 0.03f);
            Schedule(count, 10f);
        }

        protected internal override void OnCollisionBegin(Collision collision)
        {
            Begins++;
            Read(collision);
        }

        protected internal override void OnCollisionContinue(Collision collision)
        {
            Continues++;
            Read(collision);
        }

        protected internal override void OnCollisionEnd(Collision collision)
        {
            Ends++;
            Read(collision);
        }

        protected internal override void OnTriggerEntered(Collider other) => Triggers++;

        private void Read(Collision collision)
        {
            for (int i = 0; i < collision.ContactCount; i++)
                if (float.IsFinite(collision.GetContact(i).Separation)) Contacts++;
        }
    }
}
