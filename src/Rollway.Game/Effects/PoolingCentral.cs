/*
 * Gives callers one component through which to reach the pools; it assigns no field itself, so
 * each stays null until set from outside.
 */
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Holds the map's nine effect pools.</summary>
public sealed class PoolingCentral : Component
{
    public PoolObjs? FxChangeBall;
    public PoolObjs? FxCheckpoint;
    public PoolObjs? FxBasketBounce;
    public PoolObjs? FxBowlingWood;
    public PoolObjs? FxBowlingMetal;
    public PoolObjs? FxGlassBreak;
    public PoolObjs? FxCoin;
    public PoolObjs? FxOut;
    public PoolObjs? FxBalloonHit;
}
