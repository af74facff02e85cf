/*
 * Tests the text format of input recordings and the devices that write and replay them. Recording
 * text becomes steps ordered by frame, InputRecordingReplay turns those steps into snapshots, and
 * InputRecordingWriter goes the other way, passing a live device through while writing down what
 * changed. The tests drive a device as the engine does: clear one reused InputSnapshot, call
 * Sample once per frame, then read it. Sample is given no frame number, so the nth call stands for
 * frame n, and an extra or missing call would shift the expected results. SceneReplaysTests covers
 * the choice of a recording by the current scene.
 */
using Kalvex.Tests;
using System.Numerics;
using System.Text;
using Kalvex.Platform.Input;
using Kalvex.Platform.Tests.Storage;

namespace Kalvex.Platform.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// Builds the expected step without going through the parser, so a parsing mistake cannot
    /// appear on both sides of a comparison.
    /// </summary>
    private static InputRecordingStep Key(int frame, InputRecordingAction action, KeyCode key) => new(frame, action) { Key = key };

    /// <summary>
    /// Beyond one plain form per command, these rows fix the lenient parts of the format: tabs and
    /// repeated blanks separate fields, LeftApple reads as LeftCommand because both names share one
    /// value, and numbers may use an exponent (1e-3 gives 0.001). A joystick name runs to the end
    /// of the line, losing its outer blanks but keeping the double space inside "Wireless  Pad 2".
    /// </summary>
    public static TheoryData<string, InputRecordingStep> ValidLines => new()
    {
        { "12 hold RightArrow", Key(12, InputRecordingAction.Hold, KeyCode.RightArrow) },
        { "3 release X", Key(3, InputRecordingAction.Release, KeyCode.X) },
        { "  7\ttap   Joystick1Button0  ", Key(7, InputRecordingAction.Tap, KeyCode.Joystick1Button0) },
        { "1 tap Mouse0", Key(1, InputRecordingAction.Tap, KeyCode.Mouse0) },
        { "2 hold LeftApple", Key(2, InputRecordingAction.Hold, KeyCode.LeftCommand) },
        { "50 axis 1 2 -0.5", new(50, InputRecordingAction.Axis) { Joystick = 1, Axis = 2, Value = -0.5f } },
        { "51 axis 8 10 1e-3", new(51, InputRecordingAction.Axis) { Joystick = 8, Axis = 10, Value = 0.001f } },
        { "60 mouse 320.5 200", new(60, InputRecordingAction.Mouse) { Position = new Vector2(320.5f, 200) } },
        { "1 connect 2  Wireless  Pad 2 ", new(1, InputRecordingAction.Connect) { Joystick = 2, Name = "Wireless  Pad 2" } },
        { "90 disconnect 2", new(90, InputRecordingAction.Disconnect) { Joystick = 2 } },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void ValidLinesAreRead(string line, InputRecordingStep expected)
    {
        // The parser's own error is the assertion message, so a failing row says why the line was
        // refused.
        Assert.True(InputRecording.TryParseLine(line, out var step, out var error), error);
        Assert.Equal(expected, step);
    }

    /// <summary>
    /// Each row breaks one rule. Frames, joysticks and axes count from 1, key names are
    /// case-sensitive, None is not accepted as a key, and NaN is refused as a number before the
    /// range check from -1 to 1 could see it.
    /// </summary>
    [Theory]
    [InlineData("12", "expected '<frame> <command> ...'")]
    [InlineData("hold X", "the frame must be a whole number from 1, not 'hold'")]
    [InlineData("0 hold X", "the frame must be a whole number from 1, not '0'")]
    [InlineData("1.5 hold X", "the frame must be a whole number from 1, not '1.5'")]
    [InlineData("12 press X", "unknown command 'press'")]
    [InlineData("12 hold x", "unknown key name 'x'")]
    [InlineData("12 hold None", "unknown key name 'None'")]
    [InlineData("12 hold X Z", "expected 'hold KEY'")]
    [InlineData("12 tap", "expected 'tap KEY'")]
    [InlineData("12 axis 0 1 1", "the joystick must be a whole number from 1 to 8, not '0'")]
    [InlineData("12 axis 1 11 1", "the axis must be a whole number from 1 to 10, not '11'")]
    [InlineData("12 axis 1 1 2", "an axis reads from -1 to 1, not 2")]
    [InlineData("12 axis 1 1 NaN", "'NaN' is not a number")]
    [InlineData("12 axis 1 1", "expected 'axis JOYSTICK AXIS VALUE'")]
    [InlineData("12 mouse 10", "expected 'mouse X Y'")]
    [InlineData("12 mouse 10 up", "'up' is not a number")]
    [InlineData("12 connect 1", "expected 'connect JOYSTICK NAME'")]
    [InlineData("12 disconnect 9", "the joystick must be a whole number from 1 to 8, not '9'")]
    public void BadLinesSayWhatIsWrong(string line, string message)
    {
        Assert.False(InputRecording.TryParseLine(line, out _, out var error));
        // Only the start is compared, so a message may go on with further help without breaking
        // these rows.
        Assert.StartsWith(message, error);
    }

    /// <summary>
    /// The text mixes both line endings, and line numbers in the log count blank and comment lines
    /// too: "bogus" is the fifth line and "12 hold Q Q" the eighth. The step for frame 5 moves
    /// ahead of those for frame 10, while the two steps of frame 10 keep their written order.
    /// Swapping them would leave RightArrow held instead of released.
    /// </summary>
    [Fact]
    public void FileSkipsCommentsBlankAndBadLinesAndOrdersStepsByFrame()
    {
        var log = new Log();
        var lines = log.Capture();
        const string text = "# walk right, then jump\r\n"
            + "10 hold RightArrow   # start walking\r\n"
            + "\r\n"
            + "5 tap X\n"
            + "bogus\n"
            + "10 release RightArrow\n"
            + "   # indented comment\n"
            + "12 hold Q Q\n";

        var recording = InputRecording.Parse(text, log, "walk.kxr");

        Assert.Equal(new[]
        {
            Key(5, InputRecordingAction.Tap, KeyCode.X),
            Key(10, InputRecordingAction.Hold, KeyCode.RightArrow),
            Key(10, InputRecordingAction.Release, KeyCode.RightArrow),
        }, recording.Steps);
        // A bad line costs one log entry and nothing else; the steps around it are still used.
        Assert.Equal(new[]
        {
            "walk.kxr line 5: expected '<frame> <command> ...'; line skipped",
            "walk.kxr line 8: expected 'hold KEY'; line skipped",
        }, lines);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ARecordingThatIsNotARegularFileIsOneLogLineAndReplaysNothing(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("walk.kxr");
        SpecialFiles.Make(kind, path);
        var log = new Log();
        var lines = log.Capture();

        // Opening something other than a regular file can block, as a pipe without a writer does,
        // so the load runs inside a guard that turns a hang into a failure.
        var recording = SpecialFiles.WithoutWaitingForever(() => InputRecording.Load(path, log));

        Assert.Empty(recording.Steps);
        Assert.Equal([$"input recording {path} not read ({path} is not a regular file); replaying nothing"], lines);
    }

    [Fact]
    public void MissingFileIsOneLogLineAndReplaysNothing()
    {
        var log = new Log();
        var lines = log.Capture();

        var recording = InputRecording.Load(Path.Combine(Path.GetTempPath(), "kalvex-no-such-recording.kxr"), log);

        Assert.Empty(recording.Steps);
        // One line in total, and only its stable part is compared, as the reason for the failure
        // is left open here.
        Assert.Single(lines);
        Assert.Contains("kalvex-no-such-recording.kxr not read", lines[0]);
    }

    /// <summary>
    /// Runs a script through the whole engine, so it also checks that the steps reach a component's
    /// update in the frame they name. Z is tapped in frame 7 and therefore goes up in frame 8
    /// without a release step. The loop runs two frames beyond the last step at frame 9; as the
    /// replay has no live device to hand over to, the axis and Mouse1 stay as they were.
    /// </summary>
    [Fact]
    public void EngineSeesReplayedInputAtTheScriptedFramesAndKeepsTheFinalState()
    {
        const string script = """
            3 hold X
            5 release X
            7 tap Z
            8 axis 1 1 1
            9 mouse 10 20
            9 hold Mouse1
            """;
        var engine = new Engine();
        // The device is set before the first engine frame, so the replay's frame count and
        // Time.FrameCount both start at 1 together.
        engine.Input.Device = new InputRecordingReplay(InputRecording.Parse(script, engine.Log));
        var seen = engine.Scene.CreateObject("Probe").AddComponent<InputProbe>().Seen;

        for (var i = 0; i < 11; i++) engine.Frame(1f / 60f);

        Assert.Equal(new[]
        {
            "1: -",
            "2: -",
            "3: X down",
            "4: X",
            "5: X up",
            "6: -",
            "7: Z down",
            "8: Z up, Horizontal 1",
            "9: Horizontal 1, Mouse1 down at 10,20",
            "10: Horizontal 1, Mouse1 at 10,20",
            "11: Horizontal 1, Mouse1 at 10,20",
        }, seen);
    }

    [Fact]
    public void TheLiveDeviceTakesOverAfterTheFrameOfTheLastStep()
    {
        // Space is held from the start, so its absence in frames 1 and 2 shows that the live
        // device is kept out during the replay, not merely idle.
        var live = new ScriptedInputDevice();
        live.Hold(KeyCode.Space);
        var log = new Log();
        var lines = log.Capture();
        var replay = new InputRecordingReplay(InputRecording.Parse("2 hold X", log), live, log);
        var snapshot = new InputSnapshot();
        var seen = new List<string>();

        // Runs two frames past the only step: frame 3 shows the handover, and frame 4 shows that
        // it lasts and is logged once.
        for (var frame = 1; frame <= 4; frame++)
        {
            snapshot.Clear();
            replay.Sample(snapshot);
            seen.Add($"{(snapshot.IsHeld(KeyCode.X) ? "X" : "-")}{(snapshot.IsHeld(KeyCode.Space) ? " Space" : "")}");
        }

        // The replay's held X ends with it; the live Space is read only from then on.
        Assert.Equal(new[] { "-", "X", "- Space", "- Space" }, seen);
        Assert.True(replay.HandedOver);
        Assert.Equal(new[] { "the replay ended after frame 2; the live input takes over" }, lines);
    }

    /// <summary>
    /// Records a live session, replays the written text and compares both runs frame by frame.
    /// Comparing snapshots instead of text leaves the writer free in how it phrases a change,
    /// except for the few lines checked at the end.
    /// </summary>
    [Fact]
    public void RecordingReplaysTheSameInputFrameByFrame()
    {
        var live = new ScriptedInputDevice();
        var text = new StringWriter();
        var recorder = new InputRecordingWriter(live, text);
        var recorded = new List<string>();
        var snapshot = new InputSnapshot();
        for (var frame = 1; frame <= LiveScript.Length; frame++)
        {
            // Frames count from 1 and the array from 0. The live action comes before Sample, so
            // its effect belongs to this same frame.
            LiveScript[frame - 1](live);
            snapshot.Clear();
            recorder.Sample(snapshot);
            recorded.Add(Describe(snapshot));
        }

        var log = new Log();
        var problems = log.Capture();
        var replay = new InputRecordingReplay(InputRecording.Parse(text.ToString(), log));
        var replayed = new List<string>();
        for (var frame = 1; frame <= LiveScript.Length; frame++)
        {
            snapshot.Clear();
            replay.Sample(snapshot);
            replayed.Add(Describe(snapshot));
        }

        // The writer's output must parse without a complaint; a skipped line might otherwise go
        // unnoticed if it did not alter a described value.
        Assert.Empty(problems);
        Assert.Equal(recorded, replayed);
        // The any-joystick button that a numbered pad's button implies is left to the replay.
        Assert.DoesNotContain("hold JoystickButton5", text.ToString());
        // In frame 7 this button is held by itself, with no numbered button behind it, so the
        // replay could not infer it and it must be written.
        Assert.Contains("hold JoystickButton3", text.ToString());
        Assert.Contains("15 brief Mouse0", text.ToString());
        // Z is held in frame 16, then released and pressed briefly again within frame 17. The
        // release has to come first in the text, since both steps share a frame and run in written
        // order. Line endings are unified because StringWriter uses those of the platform.
        Assert.Contains("17 release Z\n17 brief Z", text.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// A recording that fails must not cost the player any input: the held key has to come through
    /// in all three frames, whenever the write error shows up.
    /// </summary>
    [Fact]
    public void ARecordingOnAFullDiskStopsWithOneWarningAndTheInputStillPasses()
    {
        var live = new ScriptedInputDevice();
        var log = new Log();
        var lines = log.Capture();
        var recorder = new InputRecordingWriter(live, new StreamWriter(new FullDiskStream(), Encoding.UTF8), log);
        var snapshot = new InputSnapshot();

        live.Hold(KeyCode.RightArrow);
        for (var frame = 0; frame < 3; frame++)
        {
            snapshot.Clear();
            recorder.Sample(snapshot);
            Assert.True(snapshot.IsHeld(KeyCode.RightArrow));
        }
        // StreamWriter buffers, so the error may surface only when the rest is flushed here.
        // Disposing before the check proves that it does not throw and that a second failure adds
        // no second line.
        recorder.Dispose();

        Assert.Equal([$"input recording stopped ({FullDiskWriter.Reason}); the rest of this run is not recorded"], lines);
    }

    /// <summary>A file on a full disk: opening works, every write fails.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, so the failure does not depend on which of them the writer's flush
        /// calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException(FullDiskWriter.Reason);
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException(FullDiskWriter.Reason);
    }

    [Fact]
    public void RecordingAllocatesNothingPerFrameOnceWarm()
    {
        var live = new ScriptedInputDevice();
        // Stream.Null discards the bytes, which leaves the recorder and its text writer as what is
        // measured, not a growing buffer.
        using var recorder = new InputRecordingWriter(live, new StreamWriter(Stream.Null, Encoding.UTF8));
        var snapshot = new InputSnapshot();

        void Frame(int i)
        {
            // Every frame changes something: a key, an axis and a dragged mouse.
            if (i % 2 == 0) live.Hold(KeyCode.Space);
            else live.Release(KeyCode.Space);
            // Mouse positions are recorded only while a mouse button is held, so without this the
            // changing position below would not exercise the writer.
            live.Hold(KeyCode.Mouse0);
            live.SetAxis(0, 1, (i % 7) / 7f);
            live.MousePosition = new Vector2(i % 100, 3.25f);
            snapshot.Clear();
            recorder.Sample(snapshot);
        }

        // The first frames may allocate for compiled code and growing buffers, so they run before
        // the measurement.
        for (var i = 0; i < 50; i++) Frame(i);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 500; i++) Frame(i);
        }));
    }

    /// <summary>What a person does in each frame of the round trip.</summary>
    private static readonly Action<ScriptedInputDevice>[] LiveScript =
    {
        d => d.SetJoystickName(1, "Test Pad"),
        d => d.Hold(KeyCode.RightArrow),
        d => { },
        d => d.Tap(KeyCode.X),
        d => d.Hold(KeyCode.Joystick2Button5),
        d => d.SetAxis(1, 1, -0.375f),
        d => { d.Release(KeyCode.Joystick2Button5); d.Hold(KeyCode.JoystickButton3); },
        d => d.MousePosition = new Vector2(100, 50),
        d => { d.MousePosition = new Vector2(101.5f, 52); d.Hold(KeyCode.Mouse0); },
        d => d.MousePosition = new Vector2(140, 60),
        d => { d.MousePosition = new Vector2(150, 61); d.Release(KeyCode.Mouse0); },
        d => { d.Release(KeyCode.RightArrow); d.SetAxis(1, 1, 0); d.Release(KeyCode.JoystickButton3); },
        d => d.SetJoystickName(1, ""),
        d => d.Tap(KeyCode.Mouse1),
        d => { d.MousePosition = new Vector2(300, 200); d.PressAndRelease(KeyCode.Mouse0); },
        d => d.Hold(KeyCode.Z),
        d => { d.Release(KeyCode.Z); d.PressAndRelease(KeyCode.Z); },
    };

    /// <summary>Held keys, axes and joysticks; the mouse position only while a mouse button is held, as free movement is not recorded.</summary>
    private static string Describe(InputSnapshot snapshot)
    {
        var parts = new List<string>();
        var mouseButton = false;
        // Starting at 1 leaves out None, and IsDefined skips values in the range that have no
        // name.
        for (var k = (KeyCode)1; k <= KeyCode.Joystick8Button19; k++)
            if (Enum.IsDefined(k) && (snapshot.IsHeld(k) || snapshot.IsBriefPress(k)))
            {
                // Held wins over brief, so a key that is both is described as held. A brief mouse
                // press also sets the flag below, which makes its position part of the comparison.
                parts.Add(snapshot.IsHeld(k) ? k.ToString() : $"{k} brief");
                mouseButton |= k >= KeyCode.Mouse0 && k <= KeyCode.Mouse6;
            }
        // Joystick indexes start at 0 here but are printed from 1, as in the recording text; axis
        // numbers start at 1 in both. An empty name means no pad, and resting axes are left out.
        for (var j = 0; j < InputSnapshot.MaxJoysticks; j++)
        {
            if (snapshot.GetJoystickName(j).Length > 0) parts.Add($"pad {j + 1} '{snapshot.GetJoystickName(j)}'");
            for (var a = 1; a <= InputSnapshot.MaxAxes; a++)
                if (snapshot.GetAxis(j, a) != 0) parts.Add($"axis {j + 1}.{a} {snapshot.GetAxis(j, a)}");
        }
        if (mouseButton) parts.Add($"mouse {snapshot.MousePosition}");
        return string.Join(", ", parts);
    }

    /// <summary>Writes what the engine's input reports in each frame's update.</summary>
    private sealed class InputProbe : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void OnUpdate()
        {
            var input = Engine!.Input;
            var parts = new List<string>();
            // The order of the tests matters: a key that has just gone down also reads as held, so
            // GetKeyDown must be asked first for frame 3 to read "X down" and frame 4 plain "X".
            foreach (var key in new[] { KeyCode.X, KeyCode.Z })
            {
                if (input.GetKeyDown(key)) parts.Add($"{key} down");
                else if (input.GetKey(key)) parts.Add($"{key}");
                else if (input.GetKeyUp(key)) parts.Add($"{key} up");
            }
            if (input.GetAxisRaw("Horizontal") != 0) parts.Add($"Horizontal {input.GetAxisRaw("Horizontal")}");
            if (input.GetMouseButton(1))
                parts.Add($"Mouse1{(input.GetMouseButtonDown(1) ? " down" : "")} at {input.MousePosition.X},{input.MousePosition.Y}");
            Seen.Add($"{Engine.Time.FrameCount}: {(parts.Count == 0 ? "-" : string.Join(", ", parts))}");
        }
    }
}

/// <summary>
/// SceneReplays asks for the current scene through a delegate and looks up a recording by its name.
/// These tests change a captured variable between samples to imitate scene changes, once with a
/// live device behind the replays and once without.
/// </summary>
public class SceneReplaysTests
{
    [Fact]
    public void EachSceneWithARecordingIsDrivenByItFromItsFirstFrameAndTheLiveDeviceElsewhere()
    {
        var live = new ScriptedInputDevice();
        live.Hold(KeyCode.Space);
        var log = new Log();
        var recordings = new Dictionary<string, string> { ["Level"] = "2 hold X\n3 release X" };
        var scene = "Menu";
        // The delegate reads the captured variable on each call, so assigning it in Frame is all
        // it takes to change scene. A null recording means the scene has none.
        var device = new SceneReplays(() => scene,
            name => recordings.TryGetValue(name, out var text) ? InputRecording.Parse(text, log) : null, live, log);
        var snapshot = new InputSnapshot();
        var seen = new List<string>();
        void Frame(string now)
        {
            scene = now;
            snapshot.Clear();
            device.Sample(snapshot);
            seen.Add($"{now}: {(snapshot.IsHeld(KeyCode.X) ? "X" : "-")}{(snapshot.IsHeld(KeyCode.Space) ? " Space" : "")}");
        }

        // In the first visit to Level, samples 1 to 3 come from the recording (nothing, X,
        // released) and the fourth from the live device. Passing through Loading ends that visit,
        // so the next Level sample is frame 1 again and the one after it shows X.
        foreach (var now in new[] { "Menu", "Level", "Level", "Level", "Level", "Loading", "Level", "Level" }) Frame(now);

        // The live Space is ignored while a replay plays; the level opened again replays again.
        Assert.Equal(new[]
        {
            "Menu: - Space", "Level: -", "Level: X", "Level: -", "Level: - Space",
            "Loading: - Space", "Level: -", "Level: X",
        }, seen);
    }

    [Fact]
    public void WithoutALiveDeviceAReplaysLastHeldKeysStayInItsSceneOnly()
    {
        var log = new Log();
        var scene = "Level";
        // The single step at frame 1 never releases its key, so RightArrow stays held for the two
        // further Level frames. Ending has no recording, and the key must not leak into it.
        var device = new SceneReplays(() => scene, name => name == "Level" ? InputRecording.Parse("1 hold RightArrow", log) : null);
        var snapshot = new InputSnapshot();
        var held = new List<bool>();
        foreach (var now in new[] { "Level", "Level", "Level", "Ending" })
        {
            scene = now;
            snapshot.Clear();
            device.Sample(snapshot);
            held.Add(snapshot.IsHeld(KeyCode.RightArrow));
        }

        Assert.Equal(new[] { true, true, true, false }, held);
        Assert.False(device.Replaying);
    }
}
