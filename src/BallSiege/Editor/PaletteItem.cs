namespace BallSiege.Editor;

/// <summary>The palette's items.</summary>
public enum PaletteItem { Gates, Obstacle, Blade, Wall, Water, Bomb }
