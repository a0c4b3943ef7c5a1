using System.Numerics;

namespace BallSiege.Engine.Input;

/// <summary>This frame's input: the pointer, keys that went down and the joystick axes.</summary>
/// <remarks>The host writes raw device state with <see cref="SetPointer"/> and <see cref="PressKey"/>; the game loop
/// turns it into this frame's edges with <see cref="BeginFrame"/>. A press that lands on a UI button is taken by the UI
/// (<see cref="ClaimPointer"/>): the gameplay sees no press, no hold and no stick for it. Keys and a gamepad stand in
/// for the pointer (<see cref="SetDevice"/>): a held stick or press button is a held pointer whose joystick reads the
/// device's axes, and a press that a default control takes (<see cref="ClaimDevicePress"/>) is the UI's.</remarks>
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
    // Keys and gamepad: a press without a place on the screen (Space, the pad's south button) and a stick (the arrow
    // keys, the pad's left stick). Held, either one is a held pointer to the game.
    private bool _devicePress;
    private Vector2 _deviceStick;
    private bool _pendingDeviceDown;
    private bool _pendingDeviceUp;
    private bool _deviceTap;
    private bool _devicePressClaimed;
    private bool _deviceWasActive;
    private bool _deviceActive;
    private bool _wasHeld;
    private bool _pDown, _pUp, _pHeld;
    private float _pendingWheel;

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

    /// <summary>Host: the keys' and gamepad's state now: the press button held, and the stick's axes in [-1, 1]
    /// (right and up positive).</summary>
    /// <remarks>Like the pointer's, the press's edges between two frames all count: a press and release set before
    /// the same frame are a tap (down and up in that frame).</remarks>
    public void SetDevice(bool pressHeld, Vector2 stick)
    {
        if (pressHeld && !_devicePress) _pendingDeviceDown = true;
        if (!pressHeld && _devicePress) _pendingDeviceUp = true;
        _devicePress = pressHeld;
        _deviceStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
    }

    /// <summary>The device's press button went down this frame (before any control took it).</summary>
    public bool DevicePressDown { get; private set; }

    /// <summary>Host: a key went down (lower-case name such as "a", "s", "w", "space").</summary>
    public void PressKey(string key)
    {
        if (_pendingKeyCount < MaxKeys) _pendingKeys[_pendingKeyCount++] = key;
    }

    /// <summary>Host: the mouse wheel turned by <paramref name="notches"/> (positive away from the player) since the
    /// last frame.</summary>
    public void AddWheel(float notches) => _pendingWheel += notches;

    /// <summary>The wheel's turn in this frame, in notches (positive away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>Raw state gathered since the last frame: the pointer went down (read by a recorder before the frame).</summary>
    public bool PendingPointerDown => _pendingDown;

    /// <summary>Raw state gathered since the last frame: the pointer went up.</summary>
    public bool PendingPointerUp => _pendingUp;

    /// <summary>Keys that went down since the last frame.</summary>
    public int PendingKeyCount => _pendingKeyCount;

    /// <summary>The <paramref name="index"/>-th key that went down since the last frame.</summary>
    public string PendingKey(int index) => _pendingKeys[index];

    /// <summary>Raw state gathered since the last frame: the device's press button went down.</summary>
    public bool PendingDevicePressDown => _pendingDeviceDown;

    /// <summary>Raw state gathered since the last frame: the device's press button went up.</summary>
    public bool PendingDevicePressUp => _pendingDeviceUp;

    /// <summary>Raw keys-and-gamepad state as the host last set it: the press button is held.</summary>
    public bool RawDevicePress => _devicePress;

    /// <summary>Raw keys-and-gamepad state as the host last set it: the stick's axes.</summary>
    public Vector2 RawDeviceStick => _deviceStick;

    /// <summary>Replay: replaces everything the host gathered since the last frame with a recorded frame's raw
    /// pointer and device and no keys (the replay presses its keys after this).</summary>
    public void ReplaceRaw(bool down, bool up, bool held, Vector2 position, bool devicePress, Vector2 deviceStick,
        bool deviceDown = false, bool deviceUp = false)
    {
        _pendingDown = down;
        _pendingUp = up;
        _rawHeld = held;
        _rawPosition = position;
        _pendingKeyCount = 0;
        SetDevice(devicePress, deviceStick);
        _pendingDeviceDown = deviceDown;
        _pendingDeviceUp = deviceUp;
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
        _pDown = RawPointerDown && !PointerClaimed;
        _pUp = RawPointerUp && !(pressedAgain ? oldPressClaimed : PointerClaimed);
        _pHeld = _rawHeld && !PointerClaimed;
        Array.Copy(_pendingKeys, _keys, _pendingKeyCount);
        _keyCount = _pendingKeyCount;
        _pendingKeyCount = 0;
        Wheel = _pendingWheel;
        _pendingWheel = 0;
        Joystick.Update(_pDown, _pHeld, PointerPosition, screenHeight);

        DevicePressDown = _pendingDeviceDown;
        // Down and up since the last frame with the button let go now: a tap, one press that ends in this frame.
        _deviceTap = _pendingDeviceDown && _pendingDeviceUp && !_devicePress;
        _pendingDeviceDown = _pendingDeviceUp = false;
        if (!_devicePress && !_deviceTap) _devicePressClaimed = false;
        _wasHeld = PointerHeld;
        _deviceWasActive = _deviceActive;
        Combine();
    }

    /// <summary>UI: the press of this frame landed on a control; gameplay does not see it.</summary>
    public void ClaimPointer()
    {
        PointerClaimed = true;
        _pDown = _pUp = _pHeld = false;
        Joystick.Release();
        Combine();
    }

    /// <summary>UI: the device's press of this frame was a control's; gameplay does not see it until it is let go and
    /// pressed again.</summary>
    public void ClaimDevicePress()
    {
        _devicePressClaimed = true;
        Combine();
    }

    // This frame's gameplay edges from the pointer's and the device's. With no device in play the pointer's stand as
    // they are; otherwise a press starts when the first of the two goes down and ends when the last lets go. A tap of
    // the device's button that no control took is a press that starts and ends in this frame.
    private void Combine()
    {
        _deviceActive = (_devicePress && !_devicePressClaimed) || _deviceStick != Vector2.Zero;
        bool tap = _deviceTap && !_devicePressClaimed;
        if (!_deviceActive && !_deviceWasActive && !tap)
        {
            PointerDown = _pDown;
            PointerUp = _pUp;
            PointerHeld = _pHeld;
        }
        else
        {
            PointerHeld = _pHeld || _deviceActive;
            PointerDown = (_pDown || ((_deviceActive || tap) && !_deviceWasActive)) && !_wasHeld;
            PointerUp = (_pUp || (!_deviceActive && (_deviceWasActive || tap))) && !PointerHeld;
        }
        Joystick.UseDevice(_deviceActive ? _deviceStick : Vector2.Zero);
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
