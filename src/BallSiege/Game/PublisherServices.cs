namespace BallSiege.Game;

/// <summary>The publisher's advertising and analytics service. The desktop build has no publisher, so set-up is
/// the whole of it: nothing is sent anywhere.</summary>
public static class PublisherServices
{
    /// <summary>How many times the service was set up in this process (once per scene load).</summary>
    public static int SetupCount { get; private set; }

    /// <summary>Sets up the service; called once when the game manager is created.</summary>
    public static void Initialize() => SetupCount++;
}
