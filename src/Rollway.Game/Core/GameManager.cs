using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Process-wide play state shared by the controllers of the running map. The controllers register themselves at
/// creation; everything else is plain reads and writes. Values outlive scene changes.
/// </summary>
public static class GameManager
{
    public static ControlBalls? control;
    public static CameraControl? cameraControl;
    public static MenuControl? menuControl;
    public static bool mapsLoaded = false;
    public static int currentLevel = 0;
    public static int currentBall = 0;
    public static int ballsOut = 0;
    public static int coins = 0;
    public static bool firstMove = false;
    public static Transform? player;
    public static int option1 = 0;
    public static int option2 = 1;
    public static int option3 = 2;
}
