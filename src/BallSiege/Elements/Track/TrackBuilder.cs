using System.Globalization;
using System.Numerics;
using BallSiege.Common;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Track;

/// <summary>Builds the track of a level: the floor and its rails, the gathering point and the chequered end zone, and the ending camera.</summary>
public static class TrackBuilder
{
    /// <summary>The floor, from before the start to beyond the cannon, and a rail on each side.</summary>
    public static void BuildFloor(LevelBuild b)
    {
        var (scene, p, level) = (b.Scene, b.Palette, b.Level);
        float half = b.Track.HalfWidth;
        float trackEnd = b.Track.CannonZ + 5f;
        float trackStart = -12f;
        float trackLength = trackEnd - trackStart;
        float mid = (trackStart + trackEnd) * 0.5f;

        var track = scene.CreateObject("Track", level);
        Look.Shape(track, Primitives.Box(), p.Track, new Vector3(0f, -0.15f, mid), new Vector3(2 * half, 0.3f, trackLength));
        track.Add<BoxCollider>(); // the floor for balls and bricks that fall under physics
        for (int s = -1; s <= 1; s += 2)
        {
            var rail = scene.CreateObject(s < 0 ? "RailLeft" : "RailRight", level);
            Look.Shape(rail, Primitives.Box(), p.Rail, new Vector3(s * (half + 0.2f), 0.1f, mid), new Vector3(0.4f, 0.5f, trackLength));
        }
    }

    /// <summary>The gathering point before the cannon and the end zone, which ends the run.</summary>
    public static void BuildEnd(LevelBuild b)
    {
        var gather = b.Scene.CreateObject("Gather", b.Level);
        gather.Transform.Position = new Vector3(0f, 0.4f, b.Track.CannonZ - 2.5f);
        b.Gather = gather.Transform;
        b.Ending = BuildEndZone(b.Scene, b.Palette, b.Level, b.Track, b.Track.HalfWidth, gather.Transform, b.Parts.Main);
    }

    private static Ending BuildEndZone(Scene scene, Palette p, Transform level, TrackLayout track, float half, Transform gather, Main main)
    {
        var go = scene.CreateObject("EndZone", level);
        go.Transform.Position = new Vector3(0f, 0f, track.EndZ);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2 * half, 3f, 1f);
        zone.Center = new Vector3(0f, 1.5f, 0f);
        var ending = go.Add<Ending>();
        ending.endingPos = gather;
        ending.main = main;
        // A chequered finish line.
        int squares = Math.Max(4, (int)(2 * half / 0.6f));
        float w = 2 * half / squares;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < squares; k++)
            {
                var color = (k + row) % 2 == 0 ? p.FinishDark : Color.White;
                Look.Shape(scene.CreateObject("Square", go.Transform), Primitives.Plane(), color, new Vector3(-half + (k + 0.5f) * w, 0.011f, (row - 0.5f) * w), new Vector3(w, 1f, w));
            }
        return ending;
    }

    /// <summary>The ending camera frames the cannon in the lower third and the building area above it.</summary>
    public static GameObject BuildEndingCamera(Scene scene, Transform world, TrackLayout track, int index, CameraShake shake)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"EndingCamera {index}"), world);
        go.Transform.Position = new Vector3(0f, 6f, track.CannonZ - 10f);
        go.Transform.LookAt(new Vector3(0f, 1.2f, track.CannonZ + 17f));
        var cam = go.Add<Camera>();
        cam.FieldOfView = 60f;
        cam.BlendSeconds = 1f;
        go.Add(shake);
        go.SetActive(false);
        return go;
    }
}
