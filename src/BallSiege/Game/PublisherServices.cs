namespace BallSiege.Game;

/// <summary>The publisher's advertising and analytics service, which the game manager sets up at creation. The
/// desktop build has no publisher: setting it up does nothing and nothing is sent anywhere.</summary>
public static class PublisherServices
{
    /// <summary>Sets up the service; called once when the game manager is created.</summary>
    public static void Initialize()
    {
    }
}
