using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The picture of a pooled effect: every switch-on starts it from the colour and size it was authored with (so a
/// reused copy looks like a fresh one even after a fade), then it grows, turns and fades while the effect plays.
/// </summary>
public sealed class FxSprite : Component
{
    /// <summary>Growth of the sprite's size, in world units per second.</summary>
    public float growth;
    /// <summary>Turn of the billboard about the view axis, in degrees per second.</summary>
    public float spin;
    /// <summary>Fall of the sprite's alpha per second, stopping at 0.</summary>
    public float fade;

    private SpriteRenderer? sprite;
    private Color startColor;
    private Vector2 startSize;
    private float startRoll;

    protected override void OnCreate()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite == null)
        {
            Log.Write($"<POOL> '{Name}' has an effect sprite but no sprite renderer; it shows nothing.");
            return;
        }
        startColor = sprite.Color;
        startSize = sprite.Size;
        startRoll = sprite.Roll;
    }

    protected override void OnEnable()
    {
        if (sprite == null) return;
        sprite.Color = startColor;
        sprite.Size = startSize;
        sprite.Roll = startRoll;
    }

    protected override void OnFrame()
    {
        if (sprite == null) return;
        float dt = Time.DeltaTime;
        if (growth != 0f) sprite.Size += new Vector2(growth * dt);
        if (spin != 0f) sprite.Roll += spin * dt;
        if (fade != 0f)
        {
            Color c = sprite.Color;
            c.A = MathF.Max(0f, c.A - fade * dt);
            sprite.Color = c;
        }
    }
}
