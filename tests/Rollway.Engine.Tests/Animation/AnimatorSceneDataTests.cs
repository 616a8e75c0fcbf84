/*
 * Checks that an animator, a joystick and a button described only in scene JSON come out wired
 * together. The scene text is built into a content folder, booted in a headless host and stepped a
 * quarter second at a time. The one test follows a single timeline, so the order of its steps
 * matters: the fade runs to its end, is switched on again, and is then restarted by the button's
 * key.
 */
using System.Numerics;
using Rollway.Engine.Tests.Scenes;

namespace Rollway.Engine.Tests.Animation;

public class AnimatorSceneDataTests
{
    /// <summary>
    /// Objects are named in two ways here: a track's Path is looked up below the animator's own
    /// object, while Background and Calls give a path from the scene root, then a colon and the
    /// component type.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Canvas", "components": [{ "type": "Canvas" }], "children": [
              { "name": "fadeWhite", "components": [
                { "type": "UiRect" },
                { "type": "Image", "fields": { "Color": "#FFFFFF" } },
                { "type": "Animator", "fields": {
                    "Clips": [{ "Name": "FadeOut", "Tracks": [
                      { "Property": "ImageAlpha", "Keys": [{ "Time": 0, "Scalar": 1 }, { "Time": 0.5, "Scalar": 0 }] },
                      { "Path": "spark", "Property": "LocalScale", "Keys": [{ "Time": 0, "Vector": [1, 1, 1] }, { "Time": 0.5, "Vector": [3, 3, 3] }] }
                    ] }],
                    "States": [{ "Name": "Fade", "Clip": "FadeOut", "DeactivateAtEnd": true }],
                    "DefaultState": "Fade"
                } }
              ], "children": [{ "name": "spark" }] },
              { "name": "stick", "components": [
                { "type": "UiRect", "fields": { "Size": [640, 720] } },
                { "type": "VariableJoystick", "fields": { "JoystickType": "Fixed", "Background": "Canvas/stick/back:UiRect", "DeadZone": 0.1 } }
              ], "children": [{ "name": "back", "components": [{ "type": "UiRect", "fields": { "Size": [200, 200] } }] }] },
              { "name": "reset", "components": [
                { "type": "UiRect" }, { "type": "Image" },
                { "type": "Button", "fields": { "Calls": ["Canvas/fadeWhite:Animator.Play(\"Fade\")"], "Shortcut": "R" } }
              ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void Clips_states_and_widget_references_come_from_a_scene_file()
    {
        using var folder = new ContentFolder().Scene("ui.json", Scene).Build("ui.json");
        using HeadlessHost host = folder.Host().Boot();
        // Half the clip's 0.5 s, so one step lands midway: alpha from 1 to 0 gives 0.5, and scale
        // from 1 to 3 gives 2.
        host.FrameTime = 0.25f;
        SceneObject fade = host.Runtime.FindByName("Canvas/fadeWhite")!;
        SceneObject spark = host.Runtime.FindByName("Canvas/fadeWhite/spark")!;
        Image image = fade.GetComponent<Image>()!;
        VariableJoystick stick = host.Runtime.FindByName("Canvas/stick")!.GetComponent<VariableJoystick>()!;

        Assert.Same(host.Runtime.FindByName("Canvas/stick/back")!.GetComponent<UiRect>(), stick.Background);
        Assert.Equal("Fade", fade.GetComponent<Animator>()!.CurrentState);
        host.Step();
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(new Vector3(2, 2, 2), spark.Transform.LocalScale);
        host.Step();
        // The second step reaches 0.5 s, where DeactivateAtEnd switches the object off.
        Assert.False(fade.ActiveSelf);

        // The reset button's scene-bound call restarts the fade: without it the second quarter second would end it.
        fade.SetActive(true);
        host.Step();
        Button reset = host.Runtime.FindByName("Canvas/reset")!.GetComponent<Button>()!;
        Assert.Equal(Key.R, reset.Shortcut);
        host.TapKey(Key.R);
        Assert.True(fade.ActiveSelf);
        // The state had already run 0.25 s before the tap; reading 0.25 again, not 0.5, means Play
        // set it back to zero first.
        Assert.Equal(0.25f, fade.GetComponent<Animator>()!.StateTime, 3);
        Assert.Empty(host.Log.Lines);
    }
}
