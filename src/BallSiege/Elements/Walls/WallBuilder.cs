/*
 * Turns a level's wall data into scene objects once, leaving the play itself to the components it
 * attaches. Build walks the list and hands each entry to BuildWall, which clips the wall to the
 * track, adds the trigger and a Brick wired to the shared scene parts, then lays the loose bricks.
 * Each brick's body goes into the Brick's fallBricks, the list an attack later sets free, and each
 * brick carries its own BrickTrigger for the payment on water. The label comes last and is handed
 * to the Brick, which rewrites its number and colour as the game runs.
 */
using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Walls;

/// <summary>Builds a level's brick walls: a trigger across the track, six rows of loose bricks in running bond that pay once on water, and the wall's number.</summary>
public static class WallBuilder
{
    /// <summary>Size of one brick of a wall.</summary>
    public static readonly Vector3 BrickSize = new(1.0f, 0.5f, 0.6f);
    private const int WallRows = 6;

    /// <summary>Builds every wall of the level.</summary>
    public static void Build(LevelBuild b, IReadOnlyList<WallData> walls)
    {
        for (int w = 0; w < walls.Count; w++) BuildWall(b.Scene, b.Palette, b.Level, walls[w], b.Track.HalfWidth, w, b.Parts);
    }

    private static Brick BuildWall(Scene scene, Palette p, Transform level, WallData data, float half, int index, SceneParts parts)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Wall {index}"), level);
        // The wall stands at its x across its width, clipped to the track.
        float left = MathF.Max(-half, data.X - data.Width * 0.5f);
        // With half 3, x 2 and width 4 the edges are 0 and 3, so the wall is centred on 1.5 with a
        // span of 3.
        float right = MathF.Min(half, data.X + data.Width * 0.5f);
        float centre = (left + right) * 0.5f;
        float span = right - left;
        go.Transform.Position = new Vector3(centre, 0f, data.Z);
        var zone = go.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(span, 3f, 0.6f);
        // The zone covers local z -1.5 to -0.9 while the bricks start at -0.3, so the leader sets
        // off the wall before touching it.
        zone.Center = new Vector3(0f, 1.5f, -1.2f);
        var brick = go.Add<Brick>();
        brick.hp = data.Hp;
        brick.index = index;
        var hit = scene.CreateObject("HitPos", go.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        brick.hitPos = hit.Transform;
        brick.activeBalls = parts.ActiveBalls;
        brick.movement = parts.Movement;
        brick.main = parts.Main;
        brick.cameraFollow = parts.CameraFollow;
        brick.ballSpawner = parts.BallSpawner;
        brick.money = parts.Money;

        // Running bond: every other row starts half a brick in, with half bricks at its ends.
        const float Gap = 0.05f;
        for (int row = 0; row < WallRows; row++)
        {
            float y = BrickSize.Y * (row + 0.5f);
            float x = -span * 0.5f;
            bool offset = row % 2 == 1;
            int k = 0;
            // The 0.01 tolerance keeps a rounding remainder from adding a sliver of a brick at the
            // row's end.
            while (x < span * 0.5f - 0.01f)
            {
                float w = offset && k == 0 ? BrickSize.X * 0.5f : BrickSize.X;
                // Cuts the last brick to the space left: a span of 3 gives 1, 1, 1 in even rows
                // and 0.5, 1, 1, 0.5 in odd ones.
                w = MathF.Min(w, span * 0.5f - x);
                var piece = scene.CreateObject("Brick", go.Transform);
                var tint = (row + k) % 3 == 0 ? p.BrickDark : p.Brick;
                Look.Shape(piece, Primitives.Box(), tint, new Vector3(x + w * 0.5f, y, 0f), new Vector3(w - Gap, BrickSize.Y - Gap, BrickSize.Z));
                piece.Add<BlobShadow>().Radius = 0.55f;
                var body = piece.Add<RigidBody>();
                // Kinematic bodies hold the rows up until the Brick's attack frees them.
                body.IsKinematic = true;
                body.Mass = 0.4f;
                piece.Add<BoxCollider>();
                var pays = piece.Add<BrickTrigger>();
                pays.money = parts.Money;
                pays.main = parts.Main;
                brick.fallBricks.Add(body);
                x += w;
                k++;
            }
        }
        var label = scene.CreateObject("Label", go.Transform);
        // Six rows of 0.5 reach a height of 3, so the label sits at 3.9.
        label.Transform.LocalPosition = new Vector3(0f, BrickSize.Y * WallRows + 0.9f, 0f);
        var text = label.Add<Text3D>();
        text.Text = data.Hp.ToString(CultureInfo.InvariantCulture);
        text.WorldSize = 1.0f;
        text.Color = Color.White;
        text.Background = p.Pill;
        brick.text = text;
        brick.safeColor = Color.White;
        brick.dangerColor = p.Danger;
        return brick;
    }
}
