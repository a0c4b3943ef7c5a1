using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Hosting;

/// <summary>One recorded frame: its real duration and the raw input gathered before it (pointer edges, hold and
/// position, the keys-and-gamepad press and stick, the scripted stick, keys that went down) with the screen size the
/// input was measured on, and what the host did to the game between frames (a scene load it asked for, sound turned
/// off or on from the pause menu, the game moved onto a copy of its store or back: <see cref="Store"/> true or false).</summary>
public readonly record struct ReplayFrame(float Dt, bool Down, bool Up, bool Held, Vector2 Position, Vector2? Stick,
    string[]? Keys, ScreenSize Screen, bool DevicePress = false, Vector2 DeviceStick = default, int? Load = null,
    int Mutes = 0, bool DeviceDown = false, bool DeviceUp = false, bool? Store = null);
