/*
 * Tests that a recorded run plays back to the same end and that a replay file with something wrong
 * is refused. Some tests go through the command line: CliRun records a scripted headless run,
 * replays it and compares the two report files. One works in process: a ReplayRecorder on the
 * host's loop writes the file, ReplayRecording.Load reads it, and the Replay helper steps a second
 * host until the player is finished, so that object poses can be compared as well as reports. The
 * last test reads the game assembly's metadata, because a replay can repeat only what comes from
 * the scene's seed and clock.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using BallSiege.App;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;

namespace BallSiege.Tests.Cli;

/// <summary>Recorded runs play back to the same end, and a replay that cannot be trusted is refused.</summary>
public sealed class ReplayTests
{
    // Start, steer with the pointer and the stick, press a key: the first level run to its end (balls the crowd loses
    // go back to the pool at a random place, so the seed shows).
    private const string Script = "0.3 click start\n1 press 270 700\n1.5 press 350 690\n2.5 press 200 700\n3 release\n"
        + "3.2 stick 0.6 0\n4.5 stick -0.8 0.3\n6 key w\n7 release\n8 press 300 650\n9 release\n";

    /// <summary>
    /// At the host's step of 1/60 s this is 15 s, well past the script's last action at 9 s, so the
    /// whole script is played in either kind of run.
    /// </summary>
    private const int Frames = 900;

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_report_through_the_command_line()
    {
        using var cli = new CliRun();
        // The run starts from a store with values of its own, so a replay that began from an empty
        // store would end in a different report.
        Assert.Equal(0, cli.Run("progress", "set", "Core.Money", "1000", "--data", cli.Dir).Code);
        Assert.Equal(0, cli.Run("progress", "set", "Level", "2", "--data", cli.Dir).Code);
        Assert.Equal(0, cli.Run("progress", "set", "DisabledParts", "3,5", "--data", cli.Dir).Code);
        // The click on upgrade-count at 0.1 s comes before Start at 0.3 s. CountLv is not among
        // the values set above, so the 2 expected in the report below has to come from this click.
        File.WriteAllText(cli.Path2("script.txt"), "0.1 click upgrade-count\n" + Script);
        // 600 frames are 10 s, so the script's last release at 9 s still falls inside the
        // recording.
        var record = cli.Run("--headless", "--frames", "600", "--seed", "99", "--data", cli.Dir, "--script", cli.Path2("script.txt"),
            "--record", cli.Path2("run.replay"), "--report", cli.Path2("recorded.json"));
        Assert.True(record.Code == 0, record.Err);
        // The replay plays over the recorded store in memory: the store in --data, already changed by the run, is not read.
        Assert.Equal(0, cli.Run("progress", "set", "Core.Money", "5", "--data", cli.Dir).Code);
        // No seed, frame count or script is given here: the recording has to supply them, and the
        // equal reports below show that it did.
        var replay = cli.Run("--headless", "--replay", cli.Path2("run.replay"), "--data", cli.Dir, "--report", cli.Path2("replayed.json"));
        Assert.True(replay.Code == 0, replay.Err); // 0 also says the recorded final-state digest matched
        Assert.Equal("", replay.Err);
        Assert.Equal(File.ReadAllText(cli.Path2("recorded.json")), File.ReadAllText(cli.Path2("replayed.json")));
        var report = JsonNode.Parse(File.ReadAllText(cli.Path2("replayed.json")))!;
        Assert.Equal(2, report["stored"]!["CountLv"]!.GetValue<int>());
        Assert.Equal("3,5", report["stored"]!["DisabledParts"]!.GetValue<string>());
        // Money is still the 5 set after the recording, so the replay, which ran on the recorded
        // 1000, wrote nothing back to the store on disk.
        using var store = StoredSettings.Open(Path.Combine(cli.Dir, "progress.db"));
        Assert.Equal(5, store.GetInt("Core.Money"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_ends_with_every_object_where_the_recorded_run_left_it(bool varyingFrameTimes)
    {
        // The unique name keeps the two cases, and test runs side by side, from writing the same
        // file; the finally block deletes it also when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "ballsiege-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            const int Seed = 4242;
            List<(string, Vector3, Quaternion)> recorded;
            string recordedReport;
            using (var settings = StoredSettings.InMemory())
            {
                // Asked for before the host and its scene exist, so that the recorder is given the
                // store as the run begins, before the game can write to it.
                var stored = settings.All();
                using var host = new HeadlessHost(new GameSceneFactory(), settings, randomSeed: Seed);
                // A null frame time marks a recording whose frames differ in length; otherwise the
                // one fixed step is given. The version is pinned to "test" because Load below must
                // be given the same one: a recording from another version is refused.
                using var recorder = new ReplayRecorder(path, BallSiege.App.Replays.Program with { Version = "test" }, Seed, varyingFrameTimes ? null : host.FrameTime,
                    host.Services.Screen, stored);
                // Attached before the first frame, so that the recording's frame indices match i
                // in the loop below.
                host.Loop.Recorder = recorder;
                var script = InputScript.FromText(Script);
                // Script actions follow the game clock, while the actions tied to i fall on the
                // same frame in both cases. With varying times a frame lasts 0.011 + (i % 7) *
                // 0.0021 s, from 0.011 s to 0.0236 s, so the same script lands on other frames
                // than at the fixed step.
                for (int i = 0; i < Frames; i++)
                {
                    script.ApplyDue(host.Services.Clock.Time, host.Scene);
                    // What the window does between frames: the pause menu's restart and mute, keys that steer.
                    if (i == 10) host.Scene.LoadScene(host.Scene.Index);
                    if (i == 240) host.Services.Input.SetDevice(false, new Vector2(0.7f, 0f));
                    if (i == 300) host.Services.Input.SetDevice(false, Vector2.Zero);
                    if (i == 400) host.Loop.ToggleMute();
                    // Space pressed and let go within one frame; the idle demo's switch onto a copy of the store and back.
                    if (i == 450) { host.Services.Input.SetDevice(true, Vector2.Zero); host.Services.Input.SetDevice(false, Vector2.Zero); }
                    // The order of these conditions in the source does not matter, since each
                    // fires at its own frame: the copy is in use from frame 3 up to frame 6,
                    // before the scene is loaded again at frame 10.
                    if (i == 3) host.Loop.PlayOnCopy();
                    if (i == 6) host.Loop.BackToOwnStore();
                    // A played window: every frame takes what it takes.
                    if (varyingFrameTimes) host.Loop.Frame(0.011f + i % 7 * 0.0021f);
                    else host.Step();
                }
                // Finishing completes the file and has to come before Load. The poses and the
                // report are taken while the host is still alive, as the block's end disposes it.
                recorder.Finish();
                recorded = Poses(host.Scene);
                recordedReport = ReportBuilder.Standard().Build(host.Scene).ToJsonString();
                // Guards against an empty success: if the script's click had not started the
                // level, two idle runs would agree without proving anything.
                Assert.NotEqual(BallSiege.Game.LevelState.Start, host.Scene.Single<BallSiege.Game.Main>()!.State);
            }

            var recording = ReplayRecording.Load(path, BallSiege.App.Replays.Program with { Version = "test" });
            Assert.Equal(Seed, recording.Seed);
            // FindIndex gives the first frame that carries the event. Each index equals the i at
            // which the loop acted, so an action taken between frames is stored with the frame
            // that follows it.
            Assert.Equal(10, recording.Frames.ToList().FindIndex(f => f.Load is not null));
            Assert.Equal(400, recording.Frames.ToList().FindIndex(f => f.Mutes == 1));
            // Down and up are both set while the button ends up not pressed. Keeping only the
            // state at the frame's end would lose such a tap.
            Assert.Equal(450, recording.Frames.ToList().FindIndex(f => f.DeviceDown && f.DeviceUp && !f.DevicePress));
            // Store has three states: true for the switch onto the copy, false for the way back,
            // and neither on a frame without a switch, hence the comparisons with true and false.
            Assert.Equal((3, 6), (recording.Frames.ToList().FindIndex(f => f.Store == true), recording.Frames.ToList().FindIndex(f => f.Store == false)));
            // The stick was set at 240 and let go at 300, so 299 is the last frame that holds it
            // and 300 the first with zero.
            Assert.Equal((new Vector2(0.7f, 0f), Vector2.Zero), (recording.Frames[299].DeviceStick, recording.Frames[300].DeviceStick));
            Assert.Contains("\"Sound.Muted\":1", recordedReport, StringComparison.Ordinal);
            Assert.Equal(Frames, recording.Frames.Count);
            var (replayed, replayedReport) = Replay(recording, Seed);
            Assert.Equal(recordedReport, replayedReport);
            // Compares names, positions and rotations in scene order with no tolerance, so a drift
            // in the last bit of one float fails the test.
            Assert.Equal(recorded, replayed);

            // The seed is what makes it exact: the same input over another seed ends elsewhere.
            var (other, _) = Replay(recording, Seed + 1);
            // Without this the equality above could hold merely because the seed has no effect on
            // the poses.
            Assert.NotEqual(recorded, other);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("flip a byte", "damaged")]
    [InlineData("change the frame count", "damaged")]
    [InlineData("cut short", "cut short")]
    [InlineData("other format", "format 7")]
    [InlineData("not a replay", "not a Ball Siege replay")]
    [InlineData("other version", "recorded by version 0.0.1-elsewhere")]
    public void A_damaged_or_foreign_replay_is_refused_with_one_line(string damage, string says)
    {
        using var cli = new CliRun();
        var file = cli.Path2("run.replay");
        if (damage == "other version")
        {
            // Written by the real recorder, without a single frame, so the file is well formed and
            // the version is the only reason left to refuse it.
            using var recorder = new ReplayRecorder(file, BallSiege.App.Replays.Program with { Version = "0.0.1-elsewhere" }, 1, 1f / 60f, new ScreenSize(540, 960), []);
            recorder.Finish();
        }
        else
        {
            File.WriteAllText(cli.Path2("script.txt"), Script);
            // 300 frames are 5 s, enough to take in the press at 350 on 1.5 s that one case
            // alters, and they make the closing line begin with "end 300", which another case
            // rewrites to 299.
            Assert.Equal(0, cli.Run("--headless", "--frames", "300", "--data", cli.Dir, "--script", cli.Path2("script.txt"), "--record", file).Code);
            var text = File.ReadAllText(file);
            text = damage switch
            {
                // 350 → 351 in a pointer position: still a well-formed line, only the checksum can tell.
                "flip a byte" => text.Replace(" 350 ", " 351 ", StringComparison.Ordinal),
                "change the frame count" => text.Replace("\nend 300 ", "\nend 299 ", StringComparison.Ordinal),
                "cut short" => text[..text.LastIndexOf("end ", StringComparison.Ordinal)],
                "other format" => text.Replace("ballsiege-replay 1", "ballsiege-replay 7", StringComparison.Ordinal),
                _ => "{\"seed\": 1}\n",
            };
            // Written without a byte order mark, so that the file still opens with its header and
            // differs from the recording only by the damage chosen above.
            File.WriteAllText(file, text, new UTF8Encoding(false));
        }
        var (code, output, err) = cli.Run("--headless", "--replay", file, "--report", cli.Path2("report.json"));
        // A refusal is exit code 2, nothing on standard output, one prefixed line on standard
        // error and no report file, so a calling script cannot take it for a finished run.
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("ballsiege: ", err, StringComparison.Ordinal);
        Assert.Contains(says, err, StringComparison.Ordinal);
        // The final newline is trimmed first, because splitting "text\n" would give a second,
        // empty entry and Single would fail on a correct message.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.False(File.Exists(cli.Path2("report.json")));
    }

    [Theory]
    [InlineData("--frames", "10")]
    [InlineData("--seed", "3")]
    [InlineData("--script", "script.txt")]
    public void A_replay_takes_its_frames_seed_and_input_from_the_recording_alone(string option, string value)
    {
        using var cli = new CliRun();
        File.WriteAllText(cli.Path2("script.txt"), Script);
        // A short, intact recording, so that the extra option is the only thing left to object to.
        Assert.Equal(0, cli.Run("--headless", "--frames", "5", "--data", cli.Dir, "--record", cli.Path2("run.replay")).Code);
        // Only the script option takes a file, which lies in the test's own directory; the numbers
        // are passed as they are.
        if (option == "--script") value = cli.Path2(value);
        var (code, _, err) = cli.Run("--headless", "--replay", cli.Path2("run.replay"), option, value);
        Assert.Equal(2, code);
        Assert.Contains(option, err, StringComparison.Ordinal);
    }

    [Fact]
    public void Game_code_takes_random_numbers_and_time_only_from_the_scene()
    {
        // Any other source (a Random of its own, the wall clock, a stopwatch, a fresh Guid) would make a replay drift.
        var forbidden = new HashSet<string>(StringComparer.Ordinal)
        {
            "System.Random", "System.Security.Cryptography.RandomNumberGenerator", "System.Diagnostics.Stopwatch",
            "System.DateTime.get_Now", "System.DateTime.get_UtcNow", "System.DateTimeOffset.get_Now",
            "System.DateTimeOffset.get_UtcNow", "System.Environment.get_TickCount", "System.Environment.get_TickCount64",
            "System.Guid.NewGuid", "System.HashCode..ctor",
        };
        // The game assembly is opened as a plain file and its reference tables are read, so code
        // that no test ever runs is covered too.
        using var stream = File.OpenRead(typeof(BallSiege.Game.Main).Assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        // Joins namespace and name as the forbidden list spells them, for example "System" and
        // "Random" to "System.Random".
        string TypeName(System.Reflection.Metadata.TypeReferenceHandle h)
        {
            var t = md.GetTypeReference(h);
            return md.GetString(t.Namespace) + "." + md.GetString(t.Name);
        }
        var used = new List<string>();
        // Catches the entries that are whole types, such as Stopwatch: a mere reference to one is
        // enough. DateTime is not listed as a type, since only some of its members read the wall
        // clock.
        foreach (var h in md.TypeReferences)
            if (forbidden.Contains(TypeName(h))) used.Add(TypeName(h));
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            // A member's parent can also be something other than a type reference, such as a
            // constructed generic type; the cast below is valid only for this kind.
            if (m.Parent.Kind != System.Reflection.Metadata.HandleKind.TypeReference) continue;
            // A constructor's metadata name is ".ctor", so joining it with a dot gives
            // "System.HashCode..ctor", the double dot seen in the list.
            var name = TypeName((System.Reflection.Metadata.TypeReferenceHandle)m.Parent) + "." + md.GetString(m.Name);
            if (forbidden.Contains(name)) used.Add(name);
        }
        Assert.Empty(used);
    }

    /// <summary>
    /// Plays a recording to its end on a fresh host with an in-memory store. The seed is a
    /// parameter and not read from the recording, so that a caller can replay the same input over
    /// another seed. Step is called alike for both kinds of recording, so varying frame lengths
    /// have to come from the player.
    /// </summary>
    private static (List<(string, Vector3, Quaternion)> Poses, string Report) Replay(ReplayRecording recording, int seed)
    {
        var player = new ReplayPlayer(recording);
        using var host = new HeadlessHost(new GameSceneFactory(), StoredSettings.InMemory(), randomSeed: seed, prepare: player.Prepare);
        host.Loop.Replay = player;
        while (!player.Finished) host.Step();
        return (Poses(host.Scene), ReportBuilder.Standard().Build(host.Scene).ToJsonString());
    }

    /// <summary>
    /// ToList copies the values out at once; a lazy query would read the scene only at the
    /// comparison, after its host has been disposed.
    /// </summary>
    private static List<(string, Vector3, Quaternion)> Poses(Scene scene) =>
        scene.Objects.Select(o => (o.Name, o.Transform.Position, o.Transform.Rotation)).ToList();
}
