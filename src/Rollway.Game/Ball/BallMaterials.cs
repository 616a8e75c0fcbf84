using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The surfaces of the six ball families. Two touching colliders take the larger bounciness and friction, so the
/// track keeps low values and the ball's surface decides how a contact feels: the basketball springs back, the soccer
/// ball a little less, the beach ball and the balloon are light and slippery, the bowling ball rolls with hardly a
/// hop and the stone neither bounces nor slides.
/// </summary>
public static class BallMaterials
{
    public static readonly PhysicMaterial Basket = new("basket", bounciness: 0.75f, friction: 0.6f);
    public static readonly PhysicMaterial Bowling = new("bowling", bounciness: 0.05f, friction: 0.45f);
    public static readonly PhysicMaterial Ballon = new("balloon", bounciness: 0.6f, friction: 0.2f);
    public static readonly PhysicMaterial Beach = new("beach", bounciness: 0.55f, friction: 0.5f);
    public static readonly PhysicMaterial Stone = new("stone", bounciness: 0f, friction: 0.9f);
    public static readonly PhysicMaterial Soccer = new("soccer", bounciness: 0.5f, friction: 0.6f);

    /// <summary>Registers the six surfaces under their names, for scene files to set on the ball.</summary>
    public static void Register(AssetLibrary assets)
    {
        assets.Add(Basket.Name, Basket);
        assets.Add(Bowling.Name, Bowling);
        assets.Add(Ballon.Name, Ballon);
        assets.Add(Beach.Name, Beach);
        assets.Add(Stone.Name, Stone);
        assets.Add(Soccer.Name, Soccer);
    }

    /// <summary>Gives a ball whose scene leaves a surface unset the surface of its family.</summary>
    public static void FillMissing(Sphere ball)
    {
        ball.basketMat ??= Basket;
        ball.bowlingMat ??= Bowling;
        ball.ballonMat ??= Ballon;
        ball.beachMat ??= Beach;
        ball.stoneMat ??= Stone;
        ball.soccerMat ??= Soccer;
    }
}
