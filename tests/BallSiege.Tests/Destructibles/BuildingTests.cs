/*
 * Tests how a building loses its parts over several levels, how the damage is stored and when the
 * next building takes its place. Fixture builds a scene with a BuildingManager and two small
 * buildings over a settings store. A test knocks parts of building 0 loose, calls the manager's
 * Check, and reads the keys Building and DisabledParts. A part counts as fallen once its body is
 * no longer kinematic, and Check is what writes this to the store. The later tests cover blocks
 * that come loose because what held them has gone.
 */
using System.Numerics;
using BallSiege.Elements.Buildings;
using BallSiege.Engine.Core;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Game;
using BallSiege.Scenes;

namespace BallSiege.Tests.Destructibles;

public sealed class BuildingTests
{
    /// <summary>A scene holding only a building manager with two buildings: building 0 of <c>parts</c> parts, then
    /// building 1 of 5 parts; each one's next is the other.</summary>
    private sealed class Fixture : IDisposable
    {
        private sealed class Factory(BuildingFile first) : ISceneFactory
        {
            public Scene Build(int index, EngineServices services)
            {
                var scene = new Scene(services, index);
                var root = scene.CreateObject("Buildings");
                var manager = root.Add<BuildingManager>();
                // No part reaches water here: the balance and the game manager are never asked.
                var (main, money) = (new Main(), new MoneySystem());
                // The position in this list is the building's number, which the store and each
                // building's Next refer to, so the order of the two Add calls matters.
                manager.buildings.Add(BuildingBuilder.BuildBuilding(scene, root.Transform, first, 0, main, money));
                manager.buildings.Add(BuildingBuilder.BuildBuilding(scene, root.Transform, Row("second", 5, 0), 1, main, money));
                return scene;
            }
        }

        /// <summary>
        /// Unit blocks 1.5 apart on the ground: none rests on another, so knocking one frees that
        /// one only and the tests can count parts exactly.
        /// </summary>
        private static BuildingFile Row(string name, int parts, int next)
        {
            var blocks = new List<BlockData>();
            for (int k = 0; k < parts; k++) blocks.Add(new BlockData(new Vector3(k * 1.5f, 0.5f, 0f), Vector3.One, Color.White));
            return new BuildingFile { FileName = name, Name = name, Next = next, Blocks = blocks };
        }

        public Fixture(int parts, StoredSettings? settings = null) : this(Row("first", parts, 1), settings) { }

        /// <summary>Building 0 made of these blocks (centres above the platform, full sizes).</summary>
        public Fixture(StoredSettings? settings, params (Vector3 Centre, Vector3 Size)[] blocks)
            : this(new BuildingFile
            {
                FileName = "blocks",
                Next = 1,
                Blocks = blocks.Select(b => new BlockData(b.Centre, b.Size, Color.White)).ToList(),
            }, settings)
        { }

        /// <summary>
        /// The one step lets the manager start and read the store, so whatever a test wants stored
        /// must be in the settings before the fixture is built.
        /// </summary>
        private Fixture(BuildingFile first, StoredSettings? settings)
        {
            Settings = settings ?? StoredSettings.InMemory();
            Host = new HeadlessHost(new Factory(first), Settings);
            Host.Step();
        }

        public StoredSettings Settings { get; }
        public HeadlessHost Host { get; }
        /// <summary>
        /// Looked up on each use and not kept, because loading the scene again replaces the manager
        /// and its buildings.
        /// </summary>
        public BuildingManager Manager => Host.Scene.Single<BuildingManager>()!;
        public BuildingParts Parts(int building) => Manager.buildings[building].Get<BuildingParts>()!;

        /// <summary>
        /// Frees parts of building 0 as a hit would. Clearing IsKinematic also frees, within the
        /// same call, the blocks that lose their hold by it.
        /// </summary>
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

    /// <summary>
    /// The share has to exceed 90 percent: 19 of 20 is 95 and completes, while 18 of 20 and 9 of 10
    /// are exactly 90 and do not.
    /// </summary>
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
        // Completing moves on to building 1 and empties the list, as its numbers belonged to the
        // old building. Otherwise each number is followed by a comma, the last one too.
        Assert.Equal(complete ? "" : string.Concat(Fixture.Range(fallen).Select(k => k + ",")), stored);
    }

    /// <summary>
    /// With no parts a share cannot be worked out, and none of none must not count as complete, or
    /// the building would be skipped.
    /// </summary>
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
        // The same store serves the second level, so the reloaded scene has to take parts 3 and 7
        // away from what was written above.
        next.Host.Scene.LoadScene(0);
        next.Host.RunFrames(2);
        var shown = next.Parts(0).buildingRigidBodies.Select(b => b.GameObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { 3, 7 }, Fixture.Range(10).Where(k => !shown[k]).ToArray());
        // Parts that fell earlier count towards completion without being stored again: 8 + 2 = 10 of 10.
        next.Knock(0, 1, 2, 4, 5, 6, 8, 9);
        next.Manager.Check();
        Assert.Equal((1, ""), (store.GetInt("Building"), store.GetString("DisabledParts")));
    }

    /// <summary>
    /// With five parts only 0 to 4 are valid. In the second row blanks around 4 and the sign in +2
    /// are accepted, while x, the empty entry, -1 and 99 are dropped and the repeated 3 counts
    /// once. In the third, 2147483648 is one too large for an int and 1e3 is not written as a whole
    /// number.
    /// </summary>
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
        // Ten and not twenty: the second Check passes over parts it has already counted.
        Assert.Equal(10, f.Parts(0).Counter);
        Assert.Equal("0,1,2,3,4,5,6,7,8,9,", f.Settings.GetString("DisabledParts"));
        f.Knock(10, 11);
        f.Manager.Check();
        // The new numbers are added behind the old ones. Twelve of 20 is 60 percent, so the
        // building stays.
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
        // The parts of building 0 are still loose here. Writing them now would damage building 1,
        // whose list the store holds by this time.
        f.Manager.Check();
        Assert.Equal((1, ""), (f.Settings.GetInt("Building"), f.Settings.GetString("DisabledParts")));
    }

    /// <summary>
    /// The fixture has buildings 0 and 1, so -1 and 2 are the nearest values outside on either
    /// side.
    /// </summary>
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
        // Play goes on from building 0 to its next, so the bad number is gone from the store after
        // one completion.
        Assert.Equal(1, store.GetInt("Building"));
    }

    [Fact]
    public void The_a_key_records_the_parts_in_the_level()
    {
        using var f = new Fixture(10);
        f.Knock(4);
        // The key is acted on during the following step; the test makes no Check call of its own.
        f.Host.Key("a");
        f.Host.Step();
        Assert.Equal("4,", f.Settings.GetString("DisabledParts"));
    }

    // Blocks of the shipped size, 0.04 apart, as the building files lay them.
    private static readonly Vector3 Block = new(0.96f);

    /// <summary>
    /// Column x and row to centre and size: row 1 is centred at 1.5 and reaches from 1.02 to 1.98,
    /// so support has to be recognised across the small gap above row 0.
    /// </summary>
    private static (Vector3, Vector3) At(float x, float row) => (new Vector3(x, 0.5f + row, 0f), Block);

    [Fact]
    public void Knocking_the_foot_of_a_stack_of_three_frees_the_two_above_it_at_once_and_they_fall()
    {
        // Parts 0, 1 and 2 are the stack from the foot up; part 3 stands alone at x = 2 and shows
        // that the fall does not spread sideways.
        using var f = new Fixture(null, At(0, 0), At(0, 1), At(0, 2), At(2, 0));
        var parts = f.Parts(0).buildingRigidBodies;
        float topY = parts[2].Transform.Position.Y;
        f.Knock(0);
        // In the same call, before any physics step: nothing is left standing on the freed foot.
        Assert.Equal(new[] { false, false, false, true }, parts.Select(b => b.IsKinematic).ToArray());
        f.Host.RunFor(1f);
        Assert.True(parts[2].Transform.Position.Y < topY - 0.5f, $"the top block fell: y {parts[2].Transform.Position.Y}");
        f.Manager.Check();
        // The two freed blocks are stored like the one that was hit. Three of four is 75 percent,
        // so the list is kept and not cleared.
        Assert.Equal("0,1,2,", f.Settings.GetString("DisabledParts"));
    }

    [Fact]
    public void A_block_on_two_supports_stands_while_one_remains()
    {
        // A lintel across two columns of two, and a block on the lintel.
        using var f = new Fixture(null, At(-0.5f, 0), At(-0.5f, 1), At(0.5f, 0), At(0.5f, 1),
            (new Vector3(0f, 2.5f, 0f), new Vector3(1.96f, 0.96f, 0.96f)), At(0, 3));
        // Parts 0 and 1 are the left column, 2 and 3 the right, 4 is the lintel and 5 the block on
        // it.
        var parts = f.Parts(0).buildingRigidBodies;
        f.Knock(0);
        Assert.Equal(new[] { false, false, true, true, true, true }, parts.Select(b => b.IsKinematic).ToArray());
        // Takes the right column's upper block, the lintel's last support: 4 and 5 go with it,
        // while 2 below stays, since freeing works upwards only.
        f.Knock(3);
        Assert.Equal(new[] { false, false, true, false, false, false }, parts.Select(b => b.IsKinematic).ToArray());
    }

    // Two columns of two with a row of four across their tops: the two middle blocks have nothing under them, so
    // they stand as a span between the row's two ends; a block sits on the span.
    private static (Vector3, Vector3)[] Arch() =>
        [At(0, 0), At(0, 1), At(3, 0), At(3, 1), At(0, 2), At(1, 2), At(2, 2), At(3, 2), At(1, 3)];

    /// <summary>
    /// The letters follow the part numbers: 0 and 1 are the left column, 2 and 3 the right, 4 to 7
    /// the row from left to right, 8 the block on the span. T still stands, F is loose. In the
    /// first case 7 stays because it rests on the right column.
    /// </summary>
    [Theory]
    [InlineData(0, "FFTTFFFTF")] // a column's foot: the column, its end of the row, the span and what rests on it
    [InlineData(5, "TTTTTFFTF")] // one block of the span: the rest of the span and what rests on it
    [InlineData(8, "TTTTTTTTF")] // the block on top: nothing else
    public void A_span_stands_whole_and_while_both_its_ends_stand(int knocked, string standing)
    {
        using var f = new Fixture(null, Arch());
        var parts = f.Parts(0).buildingRigidBodies;
        Assert.All(parts, b => Assert.True(b.IsKinematic)); // the whole building stands as designed
        f.Knock(knocked);
        Assert.Equal(standing, string.Concat(parts.Select(b => b.IsKinematic ? 'T' : 'F')));
    }

    [Fact]
    public void A_block_left_on_nothing_by_the_stored_damage_is_taken_away_with_it_and_nothing_is_written()
    {
        var store = StoredSettings.InMemory();
        store.SetString("DisabledParts", "0,"); // a store from before blocks fell with their holds
        using var f = new Fixture(store, At(0, 0), At(0, 1), At(0, 2), At(2, 0));
        var parts = f.Parts(0);
        Assert.Equal(new[] { false, false, false, true }, parts.buildingRigidBodies.Select(b => b.GameObject.ActiveSelf).ToArray());
        // Blocks 1 and 2 go with the stored block 0, which makes three removed at the start, yet
        // none of them counts as fallen in this level.
        Assert.Equal((3, 0), (parts.Removed, parts.FallenThisLevel));
        f.Manager.Check();
        // Check counts the three but leaves the store at "0,": the other two follow from block 0
        // again whenever the building is set up.
        Assert.Equal((3, "0,"), (parts.Counter, store.GetString("DisabledParts")));
    }
}
