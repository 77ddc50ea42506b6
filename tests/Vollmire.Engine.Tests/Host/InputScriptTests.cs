/*
 * Checks the timed input scripts from text to effect: parsing into runs of commands, the limits on
 * size and count, and playback into a headless host. A restart command ends one run, and the times
 * after it count from zero again in the next. For playback, a scripted wall clock is passed in the
 * host's configuration and attached to the host's frame clock, and a ScriptPlayer is built for one
 * run before the host starts. The wall clock can then be attached to the next frame clock without
 * losing the time already passed.
 */
using System.Numerics;
using Vollmire.Engine.Host;
using Vollmire.Engine.Input;
using Vollmire.Engine.Time;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.Host;

[Collection("Log")]
public class InputScriptTests
{
    [Fact]
    public void ParsesCommandsRepeatsAndRunsInTimeOrder()
    {
        // The lines are deliberately out of time order, with the click at 5 written before the one
        // at 1, to show that parsing sorts within a run. Blank space and # comments around
        // commands are dropped.
        var script = InputScript.Parse("""
            # first run
            clock 2026-06-01T12:00:00Z
            at 5 click 10 20      # a click
            at 1 click-ui Panel/OkButton
            every 2 from 2 to 6 click-zombie
            at 3 drag 0 0 100 0 0.5
            at 4 key escape
            at 7 window 720 1280
            at 9 restart
            at 0 away 7200
            at 1 quit
            """);
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), script.ClockStart);
        Assert.Equal(2, script.Runs.Count);
        var first = script.Runs[0];
        // "every 2 from 2 to 6" includes both ends and expands to 2, 4 and 6. Merged with the
        // single commands at 1, 3, 4, 5, 7 and 9 this makes nine entries, with 4 appearing twice.
        Assert.Equal(new[] { 1, 2, 3, 4, 4, 5, 6, 7, 9.0 }, first.Select(c => c.At));
        Assert.Equal(ScriptAction.ClickUi, first[0].Action);
        Assert.Equal("Panel/OkButton", first[0].Text);
        Assert.Equal(3, first.Count(c => c.Action == ScriptAction.ClickTarget && c.Text == "zombie"));
        Assert.Equal(new Vector2(100, 0), first.Single(c => c.Action == ScriptAction.Drag).To);
        Assert.Equal(Key.Escape, first.Single(c => c.Action == ScriptAction.Key).Key);
        Assert.Equal(new Vector2(720, 1280), first.Single(c => c.Action == ScriptAction.Window).Point);
        Assert.Equal(ScriptAction.Restart, first[^1].Action);
        // Both commands were written after the restart at 9, so their times 0 and 1 belong to the
        // second run and are not sorted in front of the first.
        Assert.Equal(new[] { ScriptAction.Away, ScriptAction.Quit }, script.Runs[1].Select(c => c.Action));
    }

    /// <summary>
    /// Some cases look almost valid: "key 65" is refused because keys go by name and not by number,
    /// and a click at 5 with a restart at 2 is refused because the run would already be over.
    /// </summary>
    [Theory]
    [InlineData("at x click 1 2", "not a number")]
    [InlineData("at -1 quit", "non-negative")]
    [InlineData("at 1 click 1", "takes 2 values")]
    [InlineData("at 1 fly 1 2", "unknown command")]
    [InlineData("at 1 key NoSuchKey", "unknown key")]
    [InlineData("at 1 key 65", "unknown key")]
    [InlineData("click 1 2", "unknown line start")]
    [InlineData("every 0 from 1 to 2 click 1 1", "positive")]
    [InlineData("every 1 from 1 to 5 quit", "cannot repeat")]
    [InlineData("at 5 click 1 1\nat 2 restart", "after its restart")]
    [InlineData("clock yesterday", "not a date")]
    [InlineData("at 1 window 720", "takes 2 values")]
    [InlineData("at 1 window 100 1280", "200 to 4000")]
    [InlineData("at 1 window -720 1280", "200 to 4000")]
    public void BadLinesNameTheLineAndTheFault(string text, string fault)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.script"));
        // The name given as the second argument leads the message, so an error can be traced to
        // its script.
        Assert.StartsWith("t.script:", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void RepeatsAreBoundedAcrossTheWholeScript()
    {
        // Each line alone is allowed; together they would expand to twenty million commands.
        var lines = string.Concat(Enumerable.Repeat("every 0.001 from 0 to 100 click-zombie\n", 200));
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(lines, "many.script"));
        Assert.StartsWith("many.script:", e.Message);
        Assert.Contains("too many repeats", e.Message);

        // Commands written out singly fall under the same kind of limit as repeats; this text is
        // one over it.
        var plain = string.Concat(Enumerable.Repeat("at 1 click-zombie\n", InputScript.MaxCommands + 1));
        Assert.Contains("too many commands", Assert.Throws<FormatException>(() => InputScript.Parse(plain)).Message);
        // Exactly the limit still passes: from 1 to N in steps of 1, both ends included, gives N
        // commands.
        Assert.Equal(InputScript.MaxCommands, InputScript.Parse("every 1 from 1 to " + InputScript.MaxCommands + " click-zombie").Runs[0].Count);
    }

    [Fact]
    public void ScriptFilesAreReadWithASizeCap()
    {
        var dir = Directory.CreateTempSubdirectory("vollmire-script-");
        try
        {
            var big = Path.Combine(dir.FullName, "big.script");
            using (var file = File.Create(big))
                file.Write(new byte[InputScript.MaxFileBytes + 1]);
            Assert.Contains("larger than", Assert.Throws<FormatException>(() => InputScript.Load(big)).Message);

            // The file starts as plain text, but the byte 0xff can never occur in UTF-8, so
            // reading must fail instead of putting in replacement characters.
            var binary = Path.Combine(dir.FullName, "binary.script");
            using (var file = File.Create(binary))
                file.Write([0x61, 0x74, 0xff, 0xfe]);
            Assert.Contains("not UTF-8", Assert.Throws<FormatException>(() => InputScript.Load(binary)).Message);

            // This device never ends and has no useful length to ask for, so the cap has to hold
            // on the bytes actually read. A check of the file length alone would let the read go
            // on without end. Systems without the device skip the step.
            if (File.Exists("/dev/zero"))
                Assert.Contains("larger than", Assert.Throws<FormatException>(() => InputScript.Load("/dev/zero")).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void PlaysClicksDragsKeysAndJumpsIntoTheHost()
    {
        var script = InputScript.Parse("""
            at 0.1 click 10 20
            at 0.2 click-ui Panel/OkButton
            at 0.3 click-zombie
            at 0.5 drag 0 100 100 100 0.2
            at 1 key Space
            at 1.2 jump 3600
            at 1.5 quit
            """);
        var wall = new ScriptedWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var host = new GameHost(new HostConfig { Headless = true, Width = 200, Height = 400, WallClock = wall }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        // Attaching ties the wall clock to frame time, so it moves on with the host's frames and
        // not with real time. It has to happen before the run, or the frames would not be counted.
        wall.Attach(host.Clock);
        using var player = new ScriptPlayer(host, script.Runs[0], wall, Path.GetTempPath());
        host.Container.BindInstance(player);
        using var ui = new UISystem(host);
        var canvas = ui.CreateCanvas("c");
        var panel = canvas.Add(new UIElement("Panel"));
        var ok = panel.Add(new UIElement("OkButton"));
        canvas.Add(new UIElement("OkButton")).SetActive(false); // outside the panel: not this one
        ok.Place(0, 0, 50, 60, 20, 20, 0, 0);
        // The target is given as a function, so its position can be asked for when the click is
        // played.
        player.SetTarget("zombie", () => new Vector2(7, 8));

        var downs = new List<Vector2>();
        var held = new List<Vector2>();
        var spaces = 0;
        // Input is sampled in the Update phase, which comes after the Input phase of the same
        // frame, so each press is seen in the frame it happens.
        host.Register(FramePhase.Update, () =>
        {
            if (host.Input.PrimaryDown) downs.Add(host.Input.PointerPosition);
            if (host.Input.PrimaryHeld) held.Add(host.Input.PointerPosition);
            if (host.Input.IsKeyPressed(Key.Space)) spaces++;
        });
        host.Run();

        Assert.True(player.Finished);
        Assert.Equal(0, player.Misses);
        // Three clicks and the start of the drag make four presses. With a window 400 high, the
        // scripted y of 20 becomes 400 - 20 = 380, and the drag's 100 becomes 300.
        Assert.Equal(4, downs.Count);
        Assert.Equal(new Vector2(10, 380), downs[0]); // window y down -> input y up
        // Element bounds are in canvas units, and the scale factor turns them into input
        // coordinates. Neither this position nor the named target's below is flipped, unlike the
        // ones written in the script.
        Assert.Equal(ok.WorldBounds.Center * canvas.ScaleFactor, downs[1]);
        Assert.Equal(new Vector2(7, 8), downs[2]);
        Assert.Equal(new Vector2(0, 300), downs[3]);
        Assert.Contains(held, p => p.X > 20 && p.X < 80); // the drag moves through the middle
        Assert.Equal(1, spaces);
        // 1.5 s of frames plus the jump of 3600 s gives about 3601.5 s on the wall clock. The
        // host's own clock stays near 1.5 s, so a jump moves the date without simulating the time
        // between.
        Assert.InRange((wall.UtcNow - new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds, 3601.4, 3601.6);
        Assert.InRange(host.Clock.Time, 1.5, 1.6);
    }

    [Fact]
    public void AMissingTargetIsAMissUnlessTheClickIsMarkedOptionalAndTheRunGoesOn()
    {
        var script = InputScript.Parse("at 0 click-ui Nothing\nat 0 click-zombie\nat 0 click-ui? Maybe\nat 0 click-zombie?\nat 0 click-target? boss\nat 0.1 restart");
        // Commands with the same time keep the order in which they were written, which this list
        // relies on.
        Assert.Equal([false, false, true, true, true], script.Runs[0].Where(c => c.Action != ScriptAction.Restart).Select(c => c.Optional));
        var wall = new ScriptedWallClock(DateTime.UnixEpoch);
        using var host = new GameHost(new HostConfig { Headless = true, WallClock = wall }, new PlatformInfo("test"), new DataFolder(Path.GetTempPath()));
        using var player = new ScriptPlayer(host, script.Runs[0], wall, Path.GetTempPath());
        host.Run();
        // No UI and no targets exist here, so all five clicks miss: the two unmarked ones count as
        // misses and the three marked with "?" are counted apart. The restart at 0.1 is still
        // reached.
        Assert.Equal(2, player.Misses);
        Assert.Equal(3, player.OptionalMisses);
        Assert.True(player.RestartRequested);
    }

    [Theory]
    [InlineData("at 1 quit?")]
    [InlineData("at 1 click? 10 10")]
    [InlineData("at 1 ?")]
    public void OnlyANamedClickCanBeOptional(string line) => Assert.Throws<FormatException>(() => InputScript.Parse(line));

    [Fact]
    public void TheWallClockCarriesOnAcrossRuns()
    {
        var wall = new ScriptedWallClock(DateTime.UnixEpoch);
        var a = new FrameClock();
        wall.Attach(a);
        a.Advance(0.25f);
        a.Advance(0.25f);
        wall.Jump(10);
        var b = new FrameClock();
        wall.Attach(b);
        // 0.25 + 0.25 + 10 = 10.5 s. Attaching a new frame clock that starts at zero must not take
        // the wall clock back; its first 0.25 s is added on top. Quarters are exact in binary, so
        // plain equality works.
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(10.5), wall.UtcNow);
        b.Advance(0.25f);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(10.75), wall.UtcNow);
    }
}
