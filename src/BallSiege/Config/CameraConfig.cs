namespace BallSiege.Config;

/// <summary>Where the running camera sits behind the leader and how it follows.</summary>
public sealed class CameraConfig
{
    /// <summary>Height above the track.</summary>
    public float Height { get; set; } = 8f;

    /// <summary>Distance behind the leader.</summary>
    public float Back { get; set; } = 10f;

    /// <summary>How far ahead of the leader the camera looks.</summary>
    public float LookAhead { get; set; } = 9f;

    /// <summary>Share of the leader's sideways moves that the camera takes.</summary>
    public float SideShare { get; set; } = 0.75f;

    /// <summary>Rate of the smoothing, per second.</summary>
    public float Rate { get; set; } = 8f;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
}
