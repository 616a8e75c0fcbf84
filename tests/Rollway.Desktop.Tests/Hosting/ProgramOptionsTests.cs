/*
 * Feeds argument lists to ProgramCommandLine.Invoke with a callback standing where the program
 * would start, and checks what that callback receives. The Parse helper covers the accepted cases
 * by capturing the options object and requiring exit code 0. The refusal case calls Invoke
 * directly, because it needs the error text and a nonzero code.
 */
namespace Rollway.Desktop.Tests.Hosting;

/// <summary>What the command line hands to the program.</summary>
public sealed class ProgramOptionsTests
{
    private static ProgramOptions Parse(params string[] args)
    {
        ProgramOptions? seen = null;
        // The callback's 0 comes back as the exit code, so the assertion below also guards the
        // null-forgiving return.
        int code = ProgramCommandLine.Invoke(args, o => { seen = o; return 0; }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        return seen!;
    }

    [Fact]
    public void DefaultsAreAVsyncedWindowOf1280By720()
    {
        ProgramOptions o = Parse();

        Assert.Equal((1280, 720, true, false, 0, false, false, ControlsChoice.Default), (o.Width, o.Height, o.VSync, o.Fullscreen, o.Frames, o.Dev, o.Mute, o.Controls));
    }

    [Fact]
    public void EveryOptionReachesTheProgram()
    {
        // The capital X in 800X600 and the small one in 64x32 check both spellings of the
        // separator.
        ProgramOptions o = Parse("--data-dir", "/tmp/x", "--size", "800X600", "--fullscreen", "--no-vsync", "--frames", "7", "--dev", "--mute",
            "--controls", "joystick", "--screenshot", "a.png", "--camera-shot", "b.png", "--camera-shot-size", "64x32");

        Assert.Equal(("/tmp/x", 800, 600, true, false, 7, true, true), (o.DataDir, o.Width, o.Height, o.Fullscreen, o.VSync, o.Frames, o.Dev, o.Mute));
        Assert.Equal((ControlsChoice.Joystick, "a.png", "b.png", 64, 32), (o.Controls, o.Screenshot, o.CameraShot, o.CameraShotWidth, o.CameraShotHeight));
    }

    [Theory]
    [InlineData("12", 12, null)]
    [InlineData("1", 1, null)]
    [InlineData("levels/long.map", 0, "levels/long.map")]
    [InlineData("long.map", 0, "long.map")]
    public void MapIsANumberOrAFile(string value, int number, string? file)
    {
        // Map stays null unless --map is given; a number leaves File null, and a path leaves
        // Number 0.
        Assert.Null(Parse().Map);
        MapChoice map = Parse("--map", value).Map!;
        Assert.Equal((number, file), (map.Number, map.File));
    }

    [Fact]
    public void ABadValueNeverStartsTheProgram()
    {
        bool started = false;
        var error = new StringWriter();
        int code = ProgramCommandLine.Invoke(["--size", "0x0"], _ => { started = true; return 0; }, TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.False(started);
        Assert.Contains("WIDTHxHEIGHT", error.ToString());
    }
}
