using System.Runtime.CompilerServices;

namespace Rollway.Game;

/// <summary>
/// The labels the HUD and the menus take from tables made once (play times, frame rates, option values) are made
/// with the content, on the thread that reads it at start-up, rather than at their first showing: the play timer's
/// 6000 labels alone cost a map's first frame over a millisecond.
/// </summary>
public static class TextTables
{
    public static void Make()
    {
        RuntimeHelpers.RunClassConstructor(typeof(PlayTimeText).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(FrameRateText).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(OptionTexts).TypeHandle);
    }
}
