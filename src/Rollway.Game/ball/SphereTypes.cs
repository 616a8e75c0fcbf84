/*
 * Turns a ball type number into a look and a set of physical values. SetSphere logs the change,
 * spawns the change effect and picks one of the nine setters, each of which is a single row of
 * values handed to ApplyType. ApplyType swaps the visual, writes to the body and collider, and
 * derives the steering force from the mass. It works with the references OnCreate has found, so a
 * type applied earlier would miss the body and collider.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

// The nine ball types: each shows its visual and gives the body and collider its physical values.
public sealed partial class Sphere
{
    /// <summary>Number of ball types <see cref="SetSphere"/> knows (0 to 8).</summary>
    public const int TypeCount = 9;

    /// <summary>
    /// One unit below the ball's origin, which is outside its 0.35 radius. The other types pass
    /// zero, so changing away from the balloon puts the centre back.
    /// </summary>
    private static readonly Vector3 BalloonCentreOfMass = new(0f, -1f, 0f);

    public void SetSphere(int num)
    {
        Log.Write("<SPHERE> SetSphere: " + num);
        SceneObject? fx = effects?.FxChangeBall?.Criar(Transform.Position, Vector3.Zero);
        // Parented to the ball so that the effect travels with it instead of staying where the
        // change happened.
        fx?.Transform.SetParent(Transform);
        // A number outside 0 to 8 matches no case: the effect still plays, but the ball keeps its
        // previous type.
        switch (num)
        {
            case 0: SetBasketBall(); break;
            case 1: SetBowlingBall(); break;
            case 2: SetBallon(); break;
            case 3: SetBeach(); break;
            case 4: SetStone(); break;
            case 5: SetSoccer(); break;
            case 6: SetHitech1(); break;
            case 7: SetChrome(); break;
            case 8: SetAlien(); break;
        }
    }

    public void SetBasketBall() =>
        ApplyType(0, 0.6f, true, 0f, 0f, 0.37f, basketMat, Vector3.Zero, Mode.basket, basketForceUp);

    public void SetBowlingBall() =>
        ApplyType(1, 10f, true, 0f, 0f, 0.67f, bowlingMat, Vector3.Zero, Mode.bowling, null);

    public void SetBallon() =>
        ApplyType(2, 0.1f, false, 0.5f, 0f, 0.35f, ballonMat, BalloonCentreOfMass, Mode.ballon, null);

    public void SetBeach() =>
        ApplyType(3, 0.1f, true, 0.1f, 0.1f, 1f, beachMat, Vector3.Zero, Mode.beach, beachForceUp);

    public void SetStone() =>
        ApplyType(4, 1500f, true, 0f, 0f, 1.57f, stoneMat, Vector3.Zero, Mode.stone, null);

    // The soccer ball behaves as a basketball everywhere; it differs in look, material and kick.
    public void SetSoccer() =>
        ApplyType(5, 0.6f, true, 0f, 0f, 0.37f, soccerMat, Vector3.Zero, Mode.basket, soccerForceUp);

    /// <summary>
    /// Same physics and material as the bowling ball, as are the next two types; the type number
    /// alone differs, and it selects the visual.
    /// </summary>
    public void SetHitech1() =>
        ApplyType(6, 10f, true, 0f, 0f, 0.67f, bowlingMat, Vector3.Zero, Mode.bowling, null);

    public void SetChrome() =>
        ApplyType(7, 10f, true, 0f, 0f, 0.67f, bowlingMat, Vector3.Zero, Mode.bowling, null);

    public void SetAlien() =>
        ApplyType(8, 10f, true, 0f, 0f, 0.67f, bowlingMat, Vector3.Zero, Mode.bowling, null);

    public void DisableVisuals()
    {
        for (int i = 0; i < visuals.Length; i++) visuals[i]?.SetActive(false);
    }

    private void ApplyType(int number, float mass, bool gravity, float angularDrag, float drag, float radius,
        PhysicMaterial? material, Vector3 centreOfMass, Mode family, float? kick)
    {
        DisableVisuals();
        // A missing visual does not stop the change: the ball gets its physics but shows nothing,
        // and render becomes null so that it cannot point at the hidden look of the previous type.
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
            rb.Mass = mass;
            rb.UseGravity = gravity;
            rb.AngularDrag = angularDrag;
            rb.Drag = drag;
            rb.CenterOfMass = centreOfMass;
        }
        if (col != null)
        {
            col.Radius = radius;
            col.Material = material;
        }

        // Scaling by mass makes steering feel alike across light and heavy balls. With the default
        // factor of 4, the basketball gets 0.6 × 4 = 2.4 and the stone 1500 × 4 = 6000.
        inputForce = (rb?.Mass ?? mass) * inputForceFactor;
        dissolveAmount = 1f;
        mode = family;

        // Types with a null kick get no hop. The push comes after the new mass is set, and is left
        // out once the ball already rises at 5 or faster, which limits how far repeated changes
        // can drive it upwards.
        if (kick is float up && rb != null && rb.Velocity.Y < 5f)
            rb.AddForce(new Vector3(0f, up, 0f), ForceMode.Force);
    }
}
