using System.Globalization;
using System.Numerics;
using BallSiege.Config;
using BallSiege.Elements.Walls;
using BallSiege.Engine.Core;
using BallSiege.Engine.Effects;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Engine.UI;
using BallSiege.Game;

namespace BallSiege.Elements.Buildings;

/// <summary>Builds the buildings from their files and a level's building area, the platform they stand on.</summary>
public static class BuildingBuilder
{
    /// <summary>Mass of one building part: light next to a 0.5 kg ball, so that a hit sends it flying.</summary>
    public const float PartMass = 0.3f;
    /// <summary>A building from its file: inactive, its parts kinematic boxes tagged "Building" that pay once when
    /// they reach water, through <paramref name="money"/> at <paramref name="main"/>'s money unit.</summary>
    public static GameObject BuildBuilding(Scene scene, Transform parent, BuildingFile file, int index, Main main, MoneySystem money)
    {
        var go = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Building {index} {file.Name}"), parent);
        var parts = go.Add<BuildingParts>();
        go.Add<NextBuilding>().id = file.Next;
        for (int k = 0; k < file.Blocks.Count; k++)
        {
            var block = file.Blocks[k];
            var part = scene.CreateObject(string.Create(CultureInfo.InvariantCulture, $"Part {k}"), go.Transform);
            part.Tag = "Building";
            Look.Shape(part, Primitives.Box(), block.Color, block.Position, block.Size);
            part.Add<BlobShadow>().Radius = 0.6f;
            var body = part.Add<RigidBody>();
            body.IsKinematic = true;
            // A part lying still among the rubble is set aside, so that a pile hit now and then is not solved whole.
            body.SettlesAtRest = true;
            body.Mass = PartMass;
            part.Add<BoxCollider>();
            var pays = part.Add<BrickTrigger>();
            pays.money = money;
            pays.main = main;
            parts.buildingRigidBodies.Add(body);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>The level's building area: an empty holder on a platform beyond the cannon, where the building stands.</summary>
    public static void BuildArea(LevelBuild b)
    {
        var building = b.Scene.CreateObject("BuildingArea", b.Level);
        building.Transform.Position = new Vector3(0f, 0f, b.Track.BuildingZ);
        var platform = b.Scene.CreateObject("Platform", building.Transform);
        Look.Shape(platform, Primitives.Box(), b.Palette.Platform, new Vector3(0f, -0.25f, 0f), new Vector3(2 * BuildingLoader.PlatformHalf, 0.5f, 2 * BuildingLoader.PlatformHalf));
        platform.Add<BoxCollider>();
        b.BuildingArea = building;
    }
}
