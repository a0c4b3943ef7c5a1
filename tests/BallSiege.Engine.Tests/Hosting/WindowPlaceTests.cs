using System.Drawing;
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;

namespace BallSiege.Engine.Tests.Hosting;

public sealed class WindowPlaceTests
{
    // Two displays side by side: 1920 × 1080 at the origin and 1280 × 1024 to its right.
    private static readonly Rectangle[] Displays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData("100", "50", "600", "800", "0", "100,50,600,800,False")]
    [InlineData("2000", "10", "540", "960", "1", "2000,10,540,960,True")]     // on the second display, full screen
    [InlineData("-500", "10", "540", "960", "0", "-,-,540,960,False")]       // 40 px on the display: the place goes
    [InlineData("5000", "5000", "540", "960", "0", "-,-,540,960,False")]     // a display that has gone
    [InlineData("10", "10", "100", "960", "0", "null")]                      // narrower than the least window
    [InlineData("10", "10", "2000", "1100", "0", "null")]                    // larger than every display
    [InlineData("10", "10", "wide", "960", "0", "null")]                     // a value of the wrong kind
    [InlineData(null, null, "600", "800", null, "-,-,600,800,False")]        // a size without a place
    [InlineData("10", "10", null, null, null, "null")]
    public void A_stored_place_is_taken_only_where_it_fits_the_displays(string? x, string? y, string? w, string? h, string? full, string expected)
    {
        using var settings = StoredSettings.InMemory();
        foreach (var (key, value) in new[] { (WindowPlace.XKey, x), (WindowPlace.YKey, y), (WindowPlace.WidthKey, w),
                     (WindowPlace.HeightKey, h), (WindowPlace.FullscreenKey, full) })
            if (value is not null) settings.SetString(key, value);
        var place = WindowPlace.Read(settings, Displays, 180, 320);
        string shown = place is null ? "null"
            : $"{(place.HasPlace ? place.X.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")},"
              + $"{(place.HasPlace ? place.Y.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")},{place.Width},{place.Height},{place.Fullscreen}";
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_place_stored_and_read_back_is_the_same()
    {
        using var settings = StoredSettings.InMemory();
        var place = new WindowPlace(1950, 20, 700, 900, true);
        place.Store(settings);
        Assert.Equal(place, WindowPlace.Read(settings, Displays, 180, 320));
        Assert.Equal(1, settings.GetInt(WindowPlace.FullscreenKey));
    }
}
