using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Spins its object at a constant speed about its own axes, weighted by <see cref="eixo"/>.</summary>
public sealed class RotarSimples : Component
{
    /// <summary>Spin speed in degrees per second.</summary>
    public float velocidade = 70f;
    /// <summary>Weights of the object's own x, y and z axes; (0, 1, 0) turns it about its vertical axis.</summary>
    public Vector3 eixo = Vector3.Zero;

    protected override void OnFrame()
    {
        Vector3 turn = eixo * (velocidade * Time.DeltaTime);
        // Nothing to turn (no axis, or paused): leave the transform untouched, so nothing downstream sees a change.
        if (turn == Vector3.Zero) return;
        Transform.Rotate(turn);
    }
}
