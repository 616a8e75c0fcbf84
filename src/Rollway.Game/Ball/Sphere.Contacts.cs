/*
 * Reacts to what the ball touches and carries it through loss, respawn and finish. Trigger volumes
 * are told apart by tag: a kill volume leads through BallOut and the ResetBallTime routine to
 * ResetBall, which uses the pose held in checkpointPos and checkpointRot, while a finish volume
 * ends in Finished. Solid contacts break glass, choose a hit effect and keep grounded and
 * groundTag, which the rolling sound reads. The dead flag lasts from BallOut to ResetBall, and
 * triggers, steering and guides are skipped meanwhile.
 */
using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

// What the map does to the ball: kill volumes, the finish, coins, checkpoints, glass, hit effects, loss and respawn.
public sealed partial class Sphere
{
    private static readonly Vector3 CheckpointEffectOffset = new(-1f, 0.5f, 0f);
    private static readonly Vector3 CheckpointEffectEuler = new(-90f, 0f, 0f);

    private readonly WaitSeconds respawnWait = new(1f);
    // "<BALL> Trigger <name>" per volume name, so passing coins and gates builds no new text.
    private readonly Dictionary<string, string> triggerLines = new(StringComparer.Ordinal);

    protected override void OnTriggerEntered(Collider other)
    {
        // A lost ball can still move until its reset; without this test it could take coins, pass
        // a gate or start a second respawn routine while the first one waits.
        if (dead) return;
        SceneObject volume = other.SceneObject;
        switch (volume.Tag)
        {
            case Tags.Out:
                LogTrigger(volume);
                BallOut();
                effects?.FxOut?.Criar(Transform.Position, Vector3.Zero)?.Transform.SetParent(Transform);
                break;
            case Tags.Finished:
                LogTrigger(volume);
                finalPos = volume.Transform.Position;
                Finished();
                volume.GetComponentInParent<Animator>()?.SetTrigger("Play");
                break;
            case Tags.Coin:
                LogTrigger(volume);
                volume.GetComponent<Coin>()?.Collected(Transform);
                GameManager.control?.GetCoins(1);
                effects?.FxCoin?.Criar(volume.Transform.Position, Vector3.Zero);
                break;
            case Tags.Checkpoint:
                LogTrigger(volume);
                PassCheckpoint(other);
                break;
        }
    }

    private static readonly string[] TriggerTags = { Tags.Out, Tags.Finished, Tags.Coin, Tags.Checkpoint };

    /// <summary>The log lines of the map's volumes, written out before play so that touching them builds no text.</summary>
    private void PrepareTriggerLines()
    {
        foreach (string tag in TriggerTags)
        {
            foreach (SceneObject volume in Runtime.FindAllWithTag(tag))
                if (!triggerLines.ContainsKey(volume.Name)) triggerLines[volume.Name] = "<BALL> Trigger " + volume.Name;
        }
    }

    private void LogTrigger(SceneObject volume)
    {
        // Covers a volume whose name PrepareTriggerLines did not meet, such as one created later.
        if (!triggerLines.TryGetValue(volume.Name, out string? line))
        {
            line = "<BALL> Trigger " + volume.Name;
            triggerLines[volume.Name] = line;
        }
        Log.Write(line);
    }

    private void PassCheckpoint(Collider gate)
    {
        Transform t = gate.Transform;
        // The position is the ball's own at the moment of passing, the rotation the gate's: a
        // respawned ball starts where it crossed, turned the way the gate is.
        checkpointPos = Transform.Position;
        checkpointRot = t.Rotation;
        // With its collider off the gate counts once, so rolling back through it does not move the
        // checkpoint.
        gate.Enabled = false;
        gate.SceneObject.GetComponentInParent<Animator>()?.SetTrigger("Play");
        GameManager.menuControl?.CheckPoint();
        effects?.FxCheckpoint?.Criar(t.Position + t.TransformDirection(CheckpointEffectOffset), CheckpointEffectEuler);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        SceneObject hit = collision.SceneObject;
        if ((mode == Mode.stone || mode == Mode.bowling) && hit.Tag == Tags.Glass) BreakGlass(hit, collision.Collider);
        float impact = collision.RelativeVelocity.Length();
        Vector3 point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        HitFx(hit.Transform, impact, point);
    }

    /// <summary>Any touch of a heavy ball breaks a pane: its collider goes off and the pane's shatter settings cut it.</summary>
    private void BreakGlass(SceneObject pane, Collider hit)
    {
        // Goes off before the settings are looked up, so a pane without MeshShatter is opened too.
        hit.Enabled = false;
        MeshShatter? shatter = pane.GetComponent<MeshShatter>();
        if (shatter == null)
        {
            Log.Write("<BALL> Glass '" + pane.Name + "' has no shatter settings; it is only opened");
            return;
        }
        shatter.Shatter(shatter.Target ?? pane, shatter.Iterations, shatter.CutMaterial);
    }

    protected override void OnCollisionContinue(Collision collision)
    {
        grounded = true;
        groundTag = collision.SceneObject.Tag;
    }

    protected override void OnCollisionEnd(Collision collision)
    {
        // Ending one contact clears the flag even if another collider is still touched; the next
        // OnCollisionContinue sets it again. groundTag keeps the last surface.
        grounded = false;
    }

    public void HitFx(Transform who, float impact, Vector3 point)
    {
        // An impact of 0.8 shows nothing. From 1 up, the light balls choose the effect by mode
        // alone, stone and bowling by the tag of what was hit, with wood for tags other than glass
        // and metal.
        if (impact < 1f || effects == null) return;
        PoolObjs? pool = mode switch
        {
            Mode.basket or Mode.soccer => effects.FxBasketBounce,
            Mode.ballon or Mode.beach => effects.FxBalloonHit,
            _ => who.SceneObject.Tag == Tags.Glass ? effects.FxGlassBreak
                : who.SceneObject.Tag == Tags.Metal ? effects.FxBowlingMetal
                : effects.FxBowlingWood,
        };
        pool?.Criar(point, Vector3.Zero);
    }

    public void BallOut()
    {
        dead = true;
        GameManager.control?.BallOut();
        StartRoutine(ResetBallTime());
    }

    public IEnumerator ResetBallTime()
    {
        yield return respawnWait;
        ResetBall();
    }

    /// <summary>
    /// Keeps dead true until pose, velocity and ball type are set, so that no trigger or steering
    /// acts on a half-reset ball. The camera snaps after the move, to the new place.
    /// </summary>
    public void ResetBall()
    {
        StopMotion();
        Transform.SetPositionAndRotation(checkpointPos, checkpointRot);
        guide?.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        StopMotion();
        GameManager.currentBall = 1;
        SetSphere(GameManager.option2);
        dead = false;
        GameManager.cameraControl?.Snap();
        GameManager.control?.BallReset();
        GameManager.menuControl?.UpdateBallButton();
    }

    private void StopMotion()
    {
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Needs finalPos set beforehand, since the physics step glides the now kinematic ball towards
    /// it.
    /// </summary>
    public void Finished()
    {
        GameManager.control?.FinishedMap();
        if (rb != null) rb.IsKinematic = true;
        finished = true;
        // Once finished is set, the physics step returns before RollSound and the volumes would
        // stay at their last value, so the sources themselves are switched off.
        if (rollWood != null) rollWood.Enabled = false;
        if (rollMetal != null) rollMetal.Enabled = false;
    }
}
