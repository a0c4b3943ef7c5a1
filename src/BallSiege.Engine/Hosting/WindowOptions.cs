namespace BallSiege.Engine.Hosting;

/// <summary>What the game tells the window host about its look: the window's title, the colour the frame is cleared
/// to before anything is drawn, and the font file (in the content folder's fonts/) that labels are drawn with.</summary>
public sealed record WindowOptions(string Title, string FontFile, Core.Color ClearColor);
