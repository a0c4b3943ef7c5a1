namespace BallSiege.Engine.Hosting;

/// <summary>What the game tells the window host about its look: the window's title, the colour the frame is cleared
/// to before anything is drawn, the font file (in the content folder's fonts/) that labels are drawn with, the first
/// word of the screenshot files that F12 saves ("{ScreenshotPrefix}-YYYYMMDD-HHMMSS.png") and the words the host shows
/// the player.</summary>
public sealed record WindowOptions(string Title, string FontFile, Core.Color ClearColor, string ScreenshotPrefix, HostTexts Texts);
