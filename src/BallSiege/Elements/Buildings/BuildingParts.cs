using System.Globalization;
using System.Numerics;
using System.Text;
using BallSiege.Engine.Core;
using BallSiege.Engine.Physics;
using BallSiege.Engine.Rendering;
using BallSiege.Utilities;

namespace BallSiege.Elements.Buildings;

/// <summary>A building's parts and their stored damage: parts that fell in earlier levels are taken away when the
/// building is shown; <see cref="CheckParts"/> records the parts knocked loose since, and moves on to the next
/// building once more than 90 % have fallen.</summary>
/// <remarks>"DisabledParts" holds part numbers, each followed by a comma ("3,7,"). A check counts every fallen part
/// once and appends only parts not yet recorded in this scene, so checking again (the end of the level, then leaving
/// it) neither counts a part twice nor stores it twice.
/// Nothing hangs in the air: the parts' <see cref="SupportGraph"/> is worked out when the building is first shown,
/// and when a part is knocked loose every standing part that has lost its hold is knocked loose with it, in the same
/// call (so in the same physics step). Those parts fall, and the check records them as any other. When the building
/// is shown, a part left on nothing by the stored damage (a store written before parts fell with their holds) is
/// taken away with the stored parts: it counts as down, and nothing is written for it.</remarks>
public sealed class BuildingParts : Component
{
    /// <summary>Share of fallen parts, in percent, that a building must exceed to count as complete.</summary>
    public const float CompleteShare = 90f;

    /// <summary>The parts; a part's index is its number in "DisabledParts".</summary>
    public List<RigidBody> buildingRigidBodies = new();

    /// <summary>Part numbers to take away when the building is shown: the scene's own, then the stored ones.</summary>
    public List<int> implemented = new();

    /// <summary>Height under which a loose part has left the game (it fell past the platform, below the water's
    /// slab), world units: its body and collider leave the physics world and it is hidden, and it still counts as
    /// fallen.</summary>
    public float leaveY = -3f;

    private int _counter;
    private bool[] _recorded = [];
    // The parts newly down, as the stored list writes them; only used within one check (copies may share it).
    private readonly StringBuilder _added = new(1024);
    private bool _complete;
    private SupportGraph? _supports;
    private bool[] _standing = [];
    private bool[] _reached = [];
    private bool _releasing;
    private Action<RigidBody> _partSwitched = null!;

    /// <summary>Parts counted as fallen by the last check.</summary>
    public int Counter => _counter;

    /// <summary>True once a check found the building complete in this scene.</summary>
    public bool Complete => _complete;

    /// <summary>Parts knocked loose in this level (standing when the building was shown, no longer kinematic).</summary>
    public int FallenThisLevel
    {
        get
        {
            int n = 0;
            for (int k = 0; k < buildingRigidBodies.Count; k++)
            {
                var part = buildingRigidBodies[k];
                if (part.GameObject.ActiveInHierarchy && !part.IsKinematic) n++;
            }
            return n;
        }
    }

    /// <summary>Parts taken away when the building was shown (fallen in earlier levels, or left on nothing by
    /// them).</summary>
    public int Removed
    {
        get
        {
            int n = 0;
            for (int k = 0; k < buildingRigidBodies.Count; k++)
                if (!buildingRigidBodies[k].GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnCreate()
    {
        int n = buildingRigidBodies.Count;
        var centres = new Vector3[n];
        var sizes = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            var t = buildingRigidBodies[k].Transform;
            (centres[k], sizes[k]) = (t.LocalPosition, t.LocalScale);
        }
        _supports = SupportGraph.Build(centres, sizes);
        _standing = new bool[n];
        _reached = new bool[n];
        _partSwitched = PartSwitched;
        for (int k = 0; k < n; k++) buildingRigidBodies[k].KinematicChanged += _partSwitched;
    }

    protected override void OnEnable()
    {
        ReadStored(Scene.Settings.GetString(BuildingManager.DisabledPartsKey) ?? "", implemented);
        for (int k = 0; k < buildingRigidBodies.Count; k++)
            for (int j = 0; j < implemented.Count; j++)
                if (implemented[j] == k) buildingRigidBodies[k].GameObject.SetActive(false);
        ReleaseUnheld(takeAway: true);
    }

    protected override void OnDestroy()
    {
        for (int k = 0; k < buildingRigidBodies.Count; k++) buildingRigidBodies[k].KinematicChanged -= _partSwitched;
    }

    protected override void OnFrame()
    {
        if (Scene.Input.KeyDown("a")) CheckParts();
    }

    /// <summary>Loose parts switched off so far, having fallen below <see cref="leaveY"/>.</summary>
    public int Left { get; private set; }

    // A part that fell off the platform would go on falling, and being solved, for the rest of the level.
    protected override void OnPhysicsStep()
    {
        for (int k = 0; k < buildingRigidBodies.Count; k++)
        {
            var part = buildingRigidBodies[k];
            if (part.IsKinematic || !part.IsRegistered || part.Transform.Position.Y >= leaveY) continue;
            var go = part.GameObject;
            // The collider first: with the body gone it would stay behind as a static shape.
            if (go.Get<Collider>() is { } collider) collider.Enabled = false;
            part.Enabled = false;
            if (go.Get<MeshRenderer>() is { } mesh) mesh.Enabled = false;
            if (go.Get<BlobShadow>() is { } shadow) shadow.Enabled = false;
            Left++;
        }
    }

    /// <summary>Counts the fallen parts, stores those that fell in this level, and completes the building when more
    /// than 90 % have fallen.</summary>
    public void CheckParts()
    {
        if (_complete) return;
        int n = buildingRigidBodies.Count;
        if (_recorded.Length != n) _recorded = new bool[n];
        var settings = Scene.Settings;
        _counter = 0;
        _added.Clear();
        for (int k = 0; k < n; k++)
        {
            var part = buildingRigidBodies[k];
            if (!part.GameObject.ActiveInHierarchy)
            {
                _counter++;
                continue;
            }
            if (part.IsKinematic) continue;
            _counter++;
            if (_recorded[k]) continue;
            _recorded[k] = true;
            // Written into the kept builder: no text made for each part.
            _added.Append(CultureInfo.InvariantCulture, $"{k},");
        }
        bool complete = A.Remap(_counter, 0, n, 0, 100) > CompleteShare;
        bool added = _added.Length > 0;
        if (!added && !complete) return;
        // The parts and the next building are stored together (inside the caller's transaction when it has one).
        var tx = settings.InTransactionNow ? null : settings.BeginTransaction();
        try
        {
            if (added)
                settings.SetString(BuildingManager.DisabledPartsKey, settings.GetString(BuildingManager.DisabledPartsKey) + _added);
            if (complete)
            {
                _complete = true;
                GameObject.Get<NextBuilding>()?.SetBuilding();
                settings.SetString(BuildingManager.DisabledPartsKey, "");
            }
            tx?.Commit();
        }
        finally
        {
            tx?.Dispose();
        }
    }

    private void PartSwitched(RigidBody part)
    {
        if (!part.IsKinematic && !_releasing) ReleaseUnheld(takeAway: false);
    }

    // Every standing part (shown and still kinematic) that no chain of standing parts links to the platform is
    // knocked loose, or, as the building is shown, taken away.
    private void ReleaseUnheld(bool takeAway)
    {
        if (_supports is null || _supports.Count != buildingRigidBodies.Count) return;
        _releasing = true;
        try
        {
            for (int k = 0; k < _standing.Length; k++)
            {
                var part = buildingRigidBodies[k];
                _standing[k] = part.GameObject.ActiveSelf && part.IsKinematic;
            }
            _supports.Reach(_standing, _reached);
            for (int k = 0; k < _standing.Length; k++)
            {
                if (!_standing[k] || _reached[k]) continue;
                if (takeAway) buildingRigidBodies[k].GameObject.SetActive(false);
                else buildingRigidBodies[k].IsKinematic = false;
            }
        }
        finally
        {
            _releasing = false;
        }
    }

    /// <summary>Appends every part number of a "DisabledParts" text that parses (pieces split at ","; white space and
    /// a sign allowed); other pieces are skipped.</summary>
    public static void ReadStored(string text, List<int> into)
    {
        foreach (var piece in text.Split(','))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k)) into.Add(k);
    }
}
