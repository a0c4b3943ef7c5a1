namespace BallSiege.Utilities;

/// <summary>A notes page for the project's developers: a title, an icon and sections with links. Nothing in the game
/// reads it.</summary>
public sealed class Readme
{
    /// <summary>The page's icon (a texture path).</summary>
    public string? icon;

    /// <summary>The page's title.</summary>
    public string title = "";

    /// <summary>The sections, in order.</summary>
    public Section[] sections = [];

    /// <summary>Whether the page's layout was loaded.</summary>
    public bool loadedLayout;

    /// <summary>One section of the page.</summary>
    public sealed class Section
    {
        /// <summary>The heading.</summary>
        public string heading = "";

        /// <summary>The text.</summary>
        public string text = "";

        /// <summary>The text of the link.</summary>
        public string linkText = "";

        /// <summary>The link's address.</summary>
        public string url = "";
    }
}
