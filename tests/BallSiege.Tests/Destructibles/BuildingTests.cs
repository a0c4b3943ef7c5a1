using System.Numerics;
using BallSiege.Destructibles;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Scenes;
using BallSiege.Scenes.Buildings;

namespace BallSiege.Tests.Destructibles;

public sealed class BuildingTests
{
    /// <summary>A scene holding only a building manager with two buildings: building 0 of <c>parts</c> parts, then
    /// building 1 of 5 parts; each one's next is the other.</summary>
    private sealed class Fixture : IDisposable
    {
        private sealed class Factory(int parts) : ISceneFactory
        {
            public Scene Build(int index, EngineServices services)
            {
                var scene = new Scene(services, index);
                var root = scene.CreateObject("Buildings");
                var manager = root.Add<BuildingManager>();
                manager.buildings.Add(WorldBuilder.BuildBuilding(scene, root.Transform, Row("first", parts, 1), 0));
                manager.buildings.Add(WorldBuilder.BuildBuilding(scene, root.Transform, Row("second", 5, 0), 1));
                return scene;
            }
        }

        private static BuildingFile Row(string name, int parts, int next)
        {
            var blocks = new List<BlockData>();
            for (int k = 0; k < parts; k++) blocks.Add(new BlockData(new Vector3(k * 1.5f, 0.5f, 0f), Vector3.One, Color.White));
            return new BuildingFile { FileName = name, Name = name, Next = next, Blocks = blocks };
        }

        public Fixture(int parts, StoredSettings? settings = null)
        {
            Settings = settings ?? StoredSettings.InMemory();
            Host = new HeadlessHost(new Factory(parts), Settings);
            Host.Step();
        }

        public StoredSettings Settings { get; }
        public HeadlessHost Host { get; }
        public BuildingManager Manager => Host.Scene.Single<BuildingManager>()!;
        public BuildingParts Parts(int building) => Manager.buildings[building].Get<BuildingParts>()!;

        public void Knock(params int[] parts)
        {
            foreach (var k in parts) Parts(0).buildingRigidBodies[k].IsKinematic = false;
        }

        public static int[] Range(int count) => Enumerable.Range(0, count).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void First_start_stores_building_0_with_nothing_fallen_and_shows_it_whole()
    {
        using var f = new Fixture(20);
        Assert.Equal((0, ""), (f.Settings.GetInt("Building"), f.Settings.GetString("DisabledParts")));
        Assert.True(f.Manager.buildings[0].ActiveSelf);
        Assert.False(f.Manager.buildings[1].ActiveSelf);
        Assert.All(f.Parts(0).buildingRigidBodies, b => Assert.True(b.GameObject.ActiveInHierarchy && b.IsKinematic));
    }

    [Theory]
    [InlineData(20, 19, true)]
    [InlineData(20, 18, false)]
    [InlineData(10, 10, true)]
    [InlineData(10, 9, false)]
    public void A_building_completes_above_90_percent_fallen(int parts, int fallen, bool complete)
    {
        using var f = new Fixture(parts);
        f.Knock(Fixture.Range(fallen));
        f.Manager.Check();
        Assert.Equal(complete ? 1 : 0, f.Settings.GetInt("Building"));
        var stored = f.Settings.GetString("DisabledParts");
        Assert.Equal(complete ? "" : string.Concat(Fixture.Range(fallen).Select(k => k + ",")), stored);
    }

    [Fact]
    public void A_building_without_parts_never_completes()
    {
        using var f = new Fixture(0);
        f.Manager.Check();
        Assert.Equal((0, ""), (f.Settings.GetInt("Building"), f.Settings.GetString("DisabledParts")));
    }

    [Fact]
    public void Fallen_parts_are_stored_as_numbers_with_commas_and_taken_away_in_the_next_level()
    {
        using var next = new Fixture(10);
        var store = next.Settings;
        next.Knock(3, 7);
        next.Manager.Check();
        Assert.Equal("3,7,", store.GetString("DisabledParts"));
        next.Host.Scene.LoadScene(0);
        next.Host.RunFrames(2);
        var shown = next.Parts(0).buildingRigidBodies.Select(b => b.GameObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { 3, 7 }, Fixture.Range(10).Where(k => !shown[k]).ToArray());
        // Parts that fell earlier count towards completion without being stored again: 8 + 2 = 10 of 10.
        next.Knock(0, 1, 2, 4, 5, 6, 8, 9);
        next.Manager.Check();
        Assert.Equal((1, ""), (store.GetInt("Building"), store.GetString("DisabledParts")));
    }

    [Theory]
    [InlineData("3,7,", new[] { 3 })]
    [InlineData("x,3,,-1,99, 4 ,+2,3,", new[] { 2, 3, 4 })]
    [InlineData("2147483648,1e3,,,", new int[0])]
    [InlineData("", new int[0])]
    public void Stored_parts_that_do_not_parse_or_match_no_part_are_ignored(string stored, int[] removed)
    {
        var store = StoredSettings.InMemory();
        store.SetString("DisabledParts", stored);
        using var f = new Fixture(5, store);
        var parts = f.Parts(0).buildingRigidBodies;
        Assert.Equal(removed, Fixture.Range(5).Where(k => !parts[k].GameObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void Checking_again_counts_no_part_twice_and_records_what_fell_in_between()
    {
        using var f = new Fixture(20);
        f.Knock(Fixture.Range(10));
        f.Manager.Check();
        f.Manager.Check();
        Assert.Equal(10, f.Parts(0).Counter);
        Assert.Equal("0,1,2,3,4,5,6,7,8,9,", f.Settings.GetString("DisabledParts"));
        f.Knock(10, 11);
        f.Manager.Check();
        Assert.Equal("0,1,2,3,4,5,6,7,8,9,10,11,", f.Settings.GetString("DisabledParts"));
        Assert.Equal(0, f.Settings.GetInt("Building"));
    }

    [Fact]
    public void A_check_after_the_building_completed_leaves_the_next_building_alone()
    {
        using var f = new Fixture(10);
        f.Knock(Fixture.Range(10));
        f.Manager.Check();
        Assert.Equal(1, f.Settings.GetInt("Building"));
        f.Manager.Check();
        Assert.Equal((1, ""), (f.Settings.GetInt("Building"), f.Settings.GetString("DisabledParts")));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void A_stored_building_outside_the_list_plays_building_0(int stored)
    {
        var store = StoredSettings.InMemory();
        store.SetInt("Building", stored);
        using var f = new Fixture(10, store);
        Assert.Equal(0, f.Manager.Shown);
        Assert.True(f.Manager.buildings[0].ActiveSelf);
        f.Knock(Fixture.Range(10));
        f.Manager.Check();
        Assert.Equal(1, store.GetInt("Building"));
    }

    [Fact]
    public void The_a_key_records_the_parts_in_the_level()
    {
        using var f = new Fixture(10);
        f.Knock(4);
        f.Host.Key("a");
        f.Host.Step();
        Assert.Equal("4,", f.Settings.GetString("DisabledParts"));
    }
}
