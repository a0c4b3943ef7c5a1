using System.Globalization;
using System.Numerics;
using BallSiege.Engine.Core;

namespace BallSiege.Utilities;

/// <summary>Small maths, parsing and screenshot helpers.</summary>
public static class A
{
    /// <summary>Kinds of vibration feedback.</summary>
    public enum Vib
    {
        /// <summary>A success buzz.</summary>
        Success = 0,
        /// <summary>A warning buzz.</summary>
        Warning = 1,
        /// <summary>An error buzz.</summary>
        Error = 2,
        /// <summary>A light tap.</summary>
        Light = 3,
        /// <summary>A medium tap.</summary>
        Medium = 4,
        /// <summary>A heavy tap.</summary>
        Heavy = 5,
    }

    /// <summary>True exactly when the reference is empty; a destroyed object that is still referenced is not null.</summary>
    public static bool isNull(GameObject? _obj) => _obj is null;

    /// <summary>Reads "x,y,z" or "(x, y, z)" in the current culture; further pieces are ignored.</summary>
    /// <exception cref="FormatException">A piece is not a number.</exception>
    /// <exception cref="IndexOutOfRangeException">Fewer than three pieces.</exception>
    public static Vector3 String2Vector3(string strVec)
    {
        if (strVec.StartsWith('(') && strVec.EndsWith(')') && strVec.Length >= 2)
            strVec = strVec.Substring(1, strVec.Length - 2);
        var pieces = strVec.Split(',');
        var culture = CultureInfo.CurrentCulture;
        return new Vector3(
            float.Parse(pieces[0], NumberStyles.Float, culture),
            float.Parse(pieces[1], NumberStyles.Float, culture),
            float.Parse(pieces[2], NumberStyles.Float, culture));
    }

    /// <summary>Captures the screen to <paramref name="path"/>/<paramref name="name"/>.png at the screen's own
    /// resolution, creating the folder first. The picture is written when the current frame has been drawn.</summary>
    /// <exception cref="InvalidOperationException">Nothing is drawn (a headless run has no screen to capture).</exception>
    public static void Screenshot(Scene scene, string path, string name)
    {
        IO.CheckCrtDir(path);
        var file = path + "/" + name + ".png";
        if (!scene.Services.CaptureScreenshot(file))
            throw new InvalidOperationException($"cannot capture {file}: there is no window to capture (headless run)");
    }

    /// <summary>Wraps <paramref name="f"/> into the range between 0 and <paramref name="n"/> (between n and 0 for a
    /// negative n); n = 0 gives not-a-number.</summary>
    public static float Rep(float f, float n)
    {
        if (n < 0f) return -Rep(-f, -n);
        float d = f - MathF.Floor(f / n) * n;
        if (d < 0f) return 0f;
        if (d > n) return n;
        return d;
    }

    /// <summary><see cref="Rep"/> on integers, truncated toward zero.</summary>
    /// <remarks>n = 0 wraps to not-a-number, which converts to 0 here.</remarks>
    public static int RepIdx(int idx, int n)
    {
        float r = Rep(idx, n);
        return float.IsNaN(r) ? 0 : (int)r;
    }

    /// <summary>A frame-rate independent smoothing factor: 1 − smoothing^dt.</summary>
    public static float Damp(float smoothing, float dt) => 1f - MathF.Pow(smoothing, dt);

    /// <summary>Maps <paramref name="value"/> from [low1, high1] onto [low2, high2], without clamping.</summary>
    public static float Remap(float value, float low1, float high1, float low2, float high2) =>
        (value - low1) * (high2 - low2) / (high1 - low1) + low2;
}
