namespace BallSiege.Engine.Rendering.Volumes;

/// <summary>A volume parameter holding a <typeparamref name="T"/>.</summary>
public abstract class VolumeParameter<T> : VolumeParameter
{
    /// <summary>A parameter with its default value and override flag.</summary>
    protected VolumeParameter(T value, bool overrideState)
    {
        Value = value;
        OverrideState = overrideState;
    }

    /// <summary>The value.</summary>
    public T Value { get; set; }

    /// <summary>Sets the value and switches the override flag on, as a volume that overrides it does.</summary>
    public void Override(T newValue)
    {
        Value = newValue;
        OverrideState = true;
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at blend factor <paramref name="t"/> (0..1).</summary>
    public abstract T Interp(T from, T to, float t);

    internal sealed override void SetFrom(VolumeParameter other)
    {
        Value = ((VolumeParameter<T>)other).Value;
        OverrideState = other.OverrideState;
    }

    internal sealed override void BlendFrom(VolumeParameter other, float t)
    {
        Value = Interp(Value, ((VolumeParameter<T>)other).Value, t);
        OverrideState = true;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Value} (override {(OverrideState ? "on" : "off")})";
}
