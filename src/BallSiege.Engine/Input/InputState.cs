using System.Numerics;

namespace BallSiege.Engine.Input;

/// <summary>This frame's input: the pointer, keys that went down and the joystick axes.</summary>
/// <remarks>The host writes raw device state with <see cref="SetPointer"/> and <see cref="PressKey"/>; the game loop
/// turns it into this frame's edges with <see cref="BeginFrame"/>. A press that lands on a UI button is taken by the UI
/// (<see cref="ClaimPointer"/>): the gameplay sees no press, no hold and no stick for it.</remarks>
public sealed class InputState
{
    private const int MaxKeys = 16;
    private readonly string[] _pendingKeys = new string[MaxKeys];
    private readonly string[] _keys = new string[MaxKeys];
    private int _pendingKeyCount;
    private int _keyCount;
    private bool _rawHeld;
    private Vector2 _rawPosition;
    private bool _pendingDown;
    private bool _pendingUp;

    /// <summary>The floating on-screen joystick fed by the pointer.</summary>
    public Joystick Joystick { get; } = new();

    /// <summary>The pointer went down this frame (and not on a button).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame (and the press was not a button's).</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The pointer is held (and the press was not a button's).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Raw pointer state, for the UI: went down this frame, whoever takes it.</summary>
    public bool RawPointerDown { get; private set; }

    /// <summary>Raw pointer state, for the UI: went up this frame.</summary>
    public bool RawPointerUp { get; private set; }

    /// <summary>Raw pointer held.</summary>
    public bool RawPointerHeld => _rawHeld;

    /// <summary>Raw pointer position as the host last set it, which may be newer than this frame's.</summary>
    public Vector2 RawPointerPosition => _rawPosition;

    /// <summary>True while the current press belongs to the UI.</summary>
    public bool PointerClaimed { get; private set; }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Host: the pointer's raw state now.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        if (held && !_rawHeld) _pendingDown = true;
        if (!held && _rawHeld) _pendingUp = true;
        _rawHeld = held;
        _rawPosition = position;
    }

    /// <summary>Host: a key went down (lower-case name such as "a", "s", "w", "space").</summary>
    public void PressKey(string key)
    {
        if (_pendingKeyCount < MaxKeys) _pendingKeys[_pendingKeyCount++] = key;
    }

    /// <summary>Raw state gathered since the last frame: the pointer went down (read by a recorder before the frame).</summary>
    public bool PendingPointerDown => _pendingDown;

    /// <summary>Raw state gathered since the last frame: the pointer went up.</summary>
    public bool PendingPointerUp => _pendingUp;

    /// <summary>Keys that went down since the last frame.</summary>
    public int PendingKeyCount => _pendingKeyCount;

    /// <summary>The <paramref name="index"/>-th key that went down since the last frame.</summary>
    public string PendingKey(int index) => _pendingKeys[index];

    /// <summary>Replay: replaces everything the host gathered since the last frame with a recorded frame's raw
    /// pointer and no keys (the replay presses its keys after this).</summary>
    public void ReplaceRaw(bool down, bool up, bool held, Vector2 position)
    {
        _pendingDown = down;
        _pendingUp = up;
        _rawHeld = held;
        _rawPosition = position;
        _pendingKeyCount = 0;
    }

    /// <summary>Frame step 1: this frame's edges from the raw state gathered since the last frame.</summary>
    public void BeginFrame(float screenHeight)
    {
        // A press and release between two frames still counts as both.
        RawPointerDown = _pendingDown;
        RawPointerUp = _pendingUp;
        _pendingDown = _pendingUp = false;
        PointerPosition = _rawPosition;
        // Released and pressed again since the last frame: the release ends the old press (whoever had it), the new
        // press is nobody's until the UI looks at it.
        bool oldPressClaimed = PointerClaimed;
        bool pressedAgain = RawPointerDown && RawPointerUp && _rawHeld;
        if (RawPointerDown) PointerClaimed = false;
        PointerDown = RawPointerDown && !PointerClaimed;
        PointerUp = RawPointerUp && !(pressedAgain ? oldPressClaimed : PointerClaimed);
        PointerHeld = _rawHeld && !PointerClaimed;
        Array.Copy(_pendingKeys, _keys, _pendingKeyCount);
        _keyCount = _pendingKeyCount;
        _pendingKeyCount = 0;
        Joystick.Update(PointerDown, PointerHeld, PointerPosition, screenHeight);
    }

    /// <summary>UI: the press of this frame landed on a control; gameplay does not see it.</summary>
    public void ClaimPointer()
    {
        PointerClaimed = true;
        PointerDown = PointerUp = PointerHeld = false;
        Joystick.Release();
    }

    /// <summary>Called at the end of the UI step: a claimed press is over once the pointer is up.</summary>
    public void EndUiStep()
    {
        if (RawPointerUp && !_rawHeld) PointerClaimed = false;
    }

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool KeyDown(string key)
    {
        for (int i = 0; i < _keyCount; i++)
            if (string.Equals(_keys[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The named axis, "Horizontal" or "Vertical", in [-1, 1]; 0 for any other name.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Joystick.Horizontal,
        "Vertical" => Joystick.Vertical,
        _ => 0f,
    };
}
