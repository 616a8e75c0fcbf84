using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Makes its object pulse between two uniform scales: each half-cycle of <see cref="scaleTime"/> seconds eases the
/// scale towards one end, a fraction <see cref="scaleTime"/> × frame time of the remaining gap per frame, then turns
/// round. The ends are approached, never quite reached.
/// </summary>
public sealed class ScaleAnim : Component
{
    public float scaleNormal = 1f;
    public float scaleTarget = 1.3f;
    /// <summary>Length of each half-cycle in seconds, and the easing rate per second.</summary>
    public float scaleTime = 1f;
    /// <summary>0 heads for <see cref="scaleTarget"/>, any other value for <see cref="scaleNormal"/>.</summary>
    private int sentido;
    /// <summary>Seconds spent in the current half-cycle.</summary>
    public float tempoAtual;

    protected override void OnFrame()
    {
        float t = Time.DeltaTime;
        float s = sentido == 0 ? scaleTarget : scaleNormal;
        Transform.LocalScale = Maths.Slerp(Transform.LocalScale, new Vector3(s), scaleTime * t);
        tempoAtual += t;
        if (tempoAtual > scaleTime)
        {
            sentido = sentido == 0 ? 1 : 0;
            tempoAtual = 0f;
        }
    }
}
