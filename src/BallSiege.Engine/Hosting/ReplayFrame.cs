using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Engine.Hosting;

/// <summary>One recorded frame: its real duration and the raw input gathered before it (pointer edges, hold and
/// position, the scripted stick, keys that went down) with the screen size the input was measured on.</summary>
public readonly record struct ReplayFrame(float Dt, bool Down, bool Up, bool Held, Vector2 Position, Vector2? Stick,
    string[]? Keys, ScreenSize Screen);
