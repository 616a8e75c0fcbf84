using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

// The ball types: each record of balls.json shows its visual and gives the body and collider its physical values.
public sealed partial class Sphere
{
    /// <summary>The ball's surface fields a ball-type record may name; scenes set them on the ball.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<Sphere, PhysicMaterial?>> SurfaceFields =
        new Dictionary<string, Func<Sphere, PhysicMaterial?>>(StringComparer.Ordinal)
        {
            [nameof(basketMat)] = s => s.basketMat,
            [nameof(bowlingMat)] = s => s.bowlingMat,
            [nameof(ballonMat)] = s => s.ballonMat,
            [nameof(beachMat)] = s => s.beachMat,
            [nameof(stoneMat)] = s => s.stoneMat,
            [nameof(soccerMat)] = s => s.soccerMat,
        };

    /// <summary>The ball's upward-kick fields a ball-type record may name; scenes set them on the ball.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<Sphere, float>> KickFields =
        new Dictionary<string, Func<Sphere, float>>(StringComparer.Ordinal)
        {
            [nameof(basketForceUp)] = s => s.basketForceUp,
            [nameof(beachForceUp)] = s => s.beachForceUp,
            [nameof(soccerForceUp)] = s => s.soccerForceUp,
        };

    private BallTypeTable? ballTypes;

    /// <summary>The ball types this ball knows: those of the loaded content, else the ones built into the game.</summary>
    public BallTypeTable BallTypes =>
        ballTypes ??= Runtime.Content?.Assets.Get<BallTypeTable>(BallTypeTable.AssetName) ?? BallTypeTable.BuiltIn;

    /// <summary>Number of ball types <see cref="SetSphere"/> knows (0 to count - 1).</summary>
    public int TypeCount => BallTypes.Count;

    /// <summary>The ball type applied last (its type number), or -1 before the first.</summary>
    public int TypeNumber { get; private set; } = -1;

    public void SetSphere(int num)
    {
        Log.Write(num >= 0 && num < setSphereLines.Length ? setSphereLines[num] : SetSphereLine(num));
        SceneObject? fx = effects?.FxChangeBall?.Criar(Transform.Position, Vector3.Zero);
        fx?.Transform.SetParent(Transform);
        if (num >= 0 && num < BallTypes.Count) ApplyType(num);
    }

    private string[] setSphereLines = Array.Empty<string>();

    private static string SetSphereLine(int num) => "<SPHERE> SetSphere: " + num;

    /// <summary>The log line of each ball type's change, written out before play so that a change builds no text.</summary>
    private void PrepareSetSphereLines()
    {
        setSphereLines = new string[BallTypes.Count];
        for (int i = 0; i < setSphereLines.Length; i++) setSphereLines[i] = SetSphereLine(i);
    }

    public void SetBasketBall() => ApplyNamed("basket");

    public void SetBowlingBall() => ApplyNamed("bowling");

    public void SetBallon() => ApplyNamed("balloon");

    public void SetBeach() => ApplyNamed("beach");

    public void SetStone() => ApplyNamed("stone");

    public void SetSoccer() => ApplyNamed("soccer");

    public void SetHitech1() => ApplyNamed("hitech");

    public void SetChrome() => ApplyNamed("chrome");

    public void SetAlien() => ApplyNamed("alien");

    public void DisableVisuals()
    {
        for (int i = 0; i < visuals.Length; i++) visuals[i]?.SetActive(false);
    }

    /// <summary>
    /// A scene that lists no visuals gets one per ball type, found under the ball by the path its record names, so
    /// the rig needs no list kept in step with the records. Runs at creation, before the visuals get their own materials.
    /// </summary>
    private void FindTypeVisuals()
    {
        if (visuals.Length > 0) return;
        BallTypeTable types = BallTypes;
        visuals = new SceneObject[types.Count];
        for (int i = 0; i < types.Count; i++)
        {
            visuals[i] = Transform.Find(types[i].Visual)?.SceneObject!;
            if (visuals[i] == null) Log.Write("<BALL> No visual '" + types[i].Visual + "' under the ball for ball type " + i);
        }
    }

    private void ApplyNamed(string key)
    {
        int number = BallTypes.IndexOf(key);
        if (number >= 0) ApplyType(number);
        else Log.Write("<SPHERE> No ball type '" + key + "' in the ball records");
    }

    private void ApplyType(int number)
    {
        BallType type = BallTypes[number];
        TypeNumber = number;
        DisableVisuals();
        SceneObject? visual = number < visuals.Length ? visuals[number] : null;
        if (visual != null)
        {
            visual.SetActive(true);
            render = visual.GetComponentInChildren<MeshRenderer>();
        }
        else
        {
            Log.Write("<SPHERE> No visual for ball type " + number);
            render = null;
        }

        if (rb != null)
        {
            rb.Mass = type.Mass;
            rb.UseGravity = type.UseGravity;
            rb.AngularDrag = type.AngularDrag;
            rb.Drag = type.Drag;
            rb.CenterOfMass = type.CentreOfMass;
        }
        if (col != null)
        {
            col.Radius = type.Radius;
            col.Material = type.Surface(this);
        }

        inputForce = (rb?.Mass ?? type.Mass) * inputForceFactor;
        dissolveAmount = 1f;
        mode = type.Family;

        if (type.Kick != null && rb != null && rb.Velocity.Y < 5f)
            rb.AddForce(new Vector3(0f, type.Kick(this), 0f), ForceMode.Force);
    }
}
