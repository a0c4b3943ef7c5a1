/*
 * Times three ways of drawing nearly the same picture in one window: the engine without renderer
 * features, the engine with them, and raw raylib calls. Run opens the window, builds one scene for
 * both engine modes, warms everything up and then either compares medians or, with --passes, hands
 * over to TimePasses. The engine modes differ only in services.Renderer, which has to be set
 * before DrawFrame is called. BuildScene and DrawPlain describe the picture separately, so a
 * change to the track, balls, cards or camera in one needs its counterpart in the other, or the
 * ratios stop comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using Raylib_cs;
using Color = BallSiege.Engine.Core.Color;
using Material = BallSiege.Engine.Rendering.Material;
using Mesh = BallSiege.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace BallSiege.Bench;

/// <summary>Frame time of our renderer against a plain raylib loop drawing the same start-screen-like scene with
/// immediate-mode shapes: a track, 300 crowd balls standing on it, two upgrade cards and a few labels, at 540 × 960.
/// Ours is measured twice: with the game's renderer (depth-normals, object-id and outline features of
/// Content/renderer.json, the outline switched on by its global volume) and with no features. Ends with one line for
/// scripts: <c>render: features_vs_none=… features_vs_immediate=… bytes_per_frame=…</c> (the allocation of a frame
/// with features).</summary>
/// <remarks>Run under a virtual screen: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project
/// bench/BallSiege.Bench -- render [frames]</c>; <c>render --passes [frames]</c> prints instead where the frame's time
/// goes, pass by pass, without features and with them. The loops run in the same window, in alternating rounds, uncapped.</remarks>
internal static class RenderBench
{
    /// <summary>
    /// Sizes the engine scene and the plain loop alike, through BallPositions. 300 fills 20 rows of
    /// 15 exactly.
    /// </summary>
    private const int Balls = 300;
    private const float BallDiameter = 0.5f;
    private static readonly Vector3 CameraPosition = new(0, 8, -10);
    private static readonly Vector3 CameraTarget = new(0, 0, 9);

    /// <summary>
    /// Returns 1 when no display can be used, otherwise 0. The ratios are printed beside their
    /// goals but do not affect the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        bool passes = args.Contains("--passes");
        // The flag is taken out first so that the frame count is args[0] whichever side of it the
        // flag stood on.
        args = args.Where(a => a != "--passes").ToArray();
        // A missing or non-numeric count falls back to 300.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        // Asked before the window is created, so a missing display ends in a message and an exit
        // code.
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"render bench: {problem}");
            return 1;
        }
        using var settings = StoredSettings.InMemory();
        var services = new EngineServices(settings);
        using var host = new WindowHost(services, Path.Combine(AppContext.BaseDirectory, "Content"),
            new BallSiege.Scenes.GameSceneFactory().WindowOptions(), hidden: true);
        // Zero removes raylib's frame cap; with one, EndDrawing would wait and the wait would
        // count as drawing time.
        Raylib.SetTargetFPS(0);
        var renderer = Rendering.RendererConfig.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var scene = BuildScene(services, renderer);
        var positions = BallPositions();

        var ours = new List<double>();
        var featured = new List<double>();
        var plain = new List<double>();
        // Draws and times one engine frame. The renderer is set on each call, so the modes can
        // take turns on one host and scene; a null list means the time is thrown away, as in the
        // warm-up.
        void Ours(RendererAsset? asset, List<double>? into)
        {
            services.Renderer = asset;
            long t0 = Stopwatch.GetTimestamp();
            host.DrawFrame(scene, 1f / 60f);
            into?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // Twenty untimed frames of each kind keep first-use costs, such as JIT compilation, out of
        // the samples.
        for (int i = 0; i < 20; i++) { Ours(null, null); Ours(renderer.Asset, null); DrawPlain(positions); }
        if (passes)
        {
            // This mode returns before the comparison, so the summary line for scripts is not
            // printed.
            TimePasses(host, scene, services, null, frames, "no features");
            TimePasses(host, scene, services, renderer.Asset, frames, "with features");
            return 0;
        }
        const int Rounds = 4;
        // Taking turns spreads any slow drift of the machine over all three lists. The division is
        // whole: 300 frames make 75 of each kind per round, and 302 still make 300 in total.
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < frames / Rounds; i++) Ours(null, ours);
            for (int i = 0; i < frames / Rounds; i++) Ours(renderer.Asset, featured);
            for (int i = 0; i < frames / Rounds; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                DrawPlain(positions);
                plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        services.Renderer = null;
        // One frame after the switch, before anything is read: DrawCalls then belongs to this
        // mode, and the cost of switching stays out of the byte count.
        host.DrawFrame(scene, 1f / 60f);
        int calls = host.DrawCalls;
        // Counts managed bytes of this thread only. The mean over 100 frames is a whole number, so
        // 250 bytes in total are reported as 2.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.DrawFrame(scene, 1f / 60f);
        long allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        services.Renderer = renderer.Asset;
        host.DrawFrame(scene, 1f / 60f);
        int featuredCalls = host.DrawCalls;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.DrawFrame(scene, 1f / 60f);
        long featuredAllocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        double a = Median(ours), withFeatures = Median(featured), b = Median(plain);
        Console.WriteLine($"render bench at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {Balls} balls, {ours.Count} frames each");
        Console.WriteLine($"  ours, no features (instanced, ball shader, shadows, UI): median {a:F2} ms per frame ({calls} world draw calls)");
        Console.WriteLine($"  ours, depth-normals + object-id + outline:     median {withFeatures:F2} ms per frame ({featuredCalls} world draw calls)");
        Console.WriteLine($"  plain raylib immediate mode:                   median {b:F2} ms per frame");
        Console.WriteLine($"  ratio features / no features: {withFeatures / a:F3} (goal <= 1.6)");
        Console.WriteLine($"  ratio ours / plain: no features {a / b:F3}, with features {withFeatures / b:F3} (goal <= 0.3)");
        Console.WriteLine($"  managed allocation per frame of ours: {allocated} bytes without features, {featuredAllocated} bytes with");
        // Invariant formatting keeps the decimal point whatever the machine's culture, so scripts
        // can parse the line.
        Console.WriteLine(FormattableString.Invariant(
            $"render: features_vs_none={withFeatures / a:F3} features_vs_immediate={withFeatures / b:F3} bytes_per_frame={featuredAllocated}"));
        return 0;
    }

    // Each pass of the featured frame on its own, the GPU waited for at every mark (see PassTimer).
    private static void TimePasses(WindowHost host, Scene scene, EngineServices services, RendererAsset? asset, int frames, string what)
    {
        // Set once for the whole run; unlike the comparison, this mode does not alternate.
        services.Renderer = asset;
        PassTimer.Begin();
        for (int i = 0; i < frames; i++)
        {
            host.DrawFrame(scene, 1f / 60f);
            // Gives the end of each frame its own label, once DrawFrame has returned.
            PassTimer.Mark("swap");
        }
        var totals = PassTimer.End();
        double sum = totals.Values.Sum();
        Console.WriteLine($"render passes at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {Balls} balls, {frames} frames {what}, GPU waited for at each mark:");
        // Totals cover all frames, so each is divided down to one: 600 ms over 300 frames prints
        // 2.00 ms, and 25.0 % if the sum is 2400 ms.
        foreach (var (label, ms) in totals)
            Console.WriteLine(FormattableString.Invariant($"  {label,-24} {ms / frames,6:F2} ms  {100 * ms / sum,5:F1} %"));
        Console.WriteLine(FormattableString.Invariant($"  {"sum",-24} {sum / frames,6:F2} ms"));
    }

    private static Scene BuildScene(EngineServices services, Rendering.RendererConfig renderer)
    {
        var scene = new Scene(services);
        // The volumes are part of the scene in both modes; only services.Renderer decides whether
        // features run.
        renderer.AddVolumes(scene);
        var cam = scene.CreateObject("Camera");
        cam.Transform.LocalPosition = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.Add<Camera>();
        var track = scene.CreateObject("Track");
        // Centred at y = -0.1 and 0.2 thick, the track has its top at y = 0, where the balls
        // stand. DrawPlain repeats the same centre and size.
        track.Transform.LocalPosition = new Vector3(0, -0.1f, 40);
        track.Transform.LocalScale = new Vector3(6, 0.2f, 100);
        Add(track, Primitives.Box(), Primitives.Lit(Color.FromHex("#D9DDE3")));
        // Created once, outside the loop, so that all the balls share one material.
        var ball = Primitives.Ball(Color.FromHex("#FF8A1F")); // the game's crowd material
        foreach (var p in BallPositions())
        {
            var go = scene.CreateObject("Ball");
            go.Transform.LocalPosition = p;
            go.Transform.LocalScale = new Vector3(BallDiameter);
            Add(go, Primitives.Sphere(), ball);
            go.Add<BlobShadow>().Radius = 0.55f; // as every crowd ball of the game casts one
        }
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectTransform>();
        Card(scene, canvas, new Vector2(-250, -700), "Count", "Level 1", "$50");
        Card(scene, canvas, new Vector2(250, -700), "Income", "Level 1", "$50");
        Label(scene, canvas, new Vector2(0, 820), new Vector2(600, 120), "Level 1", 90);
        Label(scene, canvas, new Vector2(380, 860), new Vector2(260, 100), "$120", 60);
        Label(scene, canvas, new Vector2(0, 0), new Vector2(900, 160), "TAP TO START", 110);
        // Comes after the last object is created, and before Run draws the scene.
        scene.FinishLoading();
        return scene;
    }

    private static void Add(GameObject go, Mesh mesh, Material material)
    {
        var r = go.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Makes four elements: the background image and three labels. The labels are children of the
    /// card, so their offsets are measured from it and they move along with it.
    /// </summary>
    private static void Card(Scene scene, GameObject canvas, Vector2 at, string title, string level, string price)
    {
        var card = Element(scene, canvas, at, new Vector2(420, 300));
        var image = card.Add<UiImage>();
        image.Color = Color.White;
        image.Roundness = 0.3f;
        image.Shadow = new Color(0, 0, 0, 0.25f);
        Label(scene, card, new Vector2(0, 90), new Vector2(380, 80), title, 60);
        Label(scene, card, new Vector2(0, 0), new Vector2(380, 70), level, 48);
        Label(scene, card, new Vector2(0, -90), new Vector2(380, 80), price, 60);
    }

    private static void Label(Scene scene, GameObject parent, Vector2 at, Vector2 size, string text, float fontSize)
    {
        var t = Element(scene, parent, at, size).Add<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
    }

    /// <summary>
    /// Makes a bare rectangle under the given parent; Card and Label add the image or text that
    /// makes it visible.
    /// </summary>
    private static GameObject Element(Scene scene, GameObject parent, Vector2 at, Vector2 size)
    {
        var go = scene.CreateObject("Element", parent.Transform);
        var rt = go.Add<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return go;
    }

    private static Vector3[] BallPositions()
    {
        // The crowd's rows behind the leader: 15 across, 20 deep.
        var list = new Vector3[Balls];
        // The remainder gives the column and the whole division the row: ball 0 is at x = -3.85, z
        // = 2, and ball 299 (column 14, row 19) at x = 3.85, z = 12.45. A height of half the
        // diameter rests each ball on the track.
        for (int i = 0; i < Balls; i++)
            list[i] = new Vector3((i % 15 - 7) * 0.55f, BallDiameter / 2, 2 + i / 15 * 0.55f);
        return list;
    }

    /// <summary>
    /// The timed region in Run spans this whole method, including the buffer swap in EndDrawing.
    /// </summary>
    private static void DrawPlain(Vector3[] positions)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(232, 247, 255, 255));
        // Raylib's camera is right-handed; mirror x so the picture matches ours.
        var cam = new Camera3D(CameraPosition with { X = -CameraPosition.X }, CameraTarget, Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Raylib.DrawCube(new Vector3(0, -0.1f, 40), 6, 0.2f, 100, new RlColor(217, 221, 227, 255));
        // DrawSphere takes a radius, whereas the engine's balls are scaled by the diameter. The
        // track above needs no mirroring, being centred on x = 0.
        foreach (var p in positions) Raylib.DrawSphere(p with { X = -p.X }, BallDiameter / 2, new RlColor(255, 138, 31, 255));
        // The 3D mode has to end before the cards and texts, whose coordinates are window pixels
        // from the top left.
        Raylib.EndMode3D();
        Raylib.DrawRectangleRounded(new Rectangle(20, 690, 220, 150), 0.3f, 12, RlColor.White);
        Raylib.DrawRectangleRounded(new Rectangle(300, 690, 220, 150), 0.3f, 12, RlColor.White);
        Raylib.DrawText("Count", 60, 710, 30, RlColor.Black);
        Raylib.DrawText("Income", 340, 710, 30, RlColor.Black);
        Raylib.DrawText("Level 1", 60, 750, 24, RlColor.Black);
        Raylib.DrawText("Level 1", 340, 750, 24, RlColor.Black);
        Raylib.DrawText("Level 1", 210, 50, 45, RlColor.White);
        Raylib.DrawText("TAP TO START", 120, 460, 50, RlColor.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the samples is lost. With an even count it
    /// takes the upper of the two middle values: index 150 of 300. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
