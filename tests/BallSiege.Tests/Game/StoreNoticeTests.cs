/*
 * Opens a store file holding plain text and expects the start screen to show the recovery message,
 * then opens the same path again and expects no notice.
 */
using BallSiege.Engine.Hosting;
using BallSiege.Engine.Storage;
using BallSiege.Engine.UI;
using BallSiege.Scenes;

namespace BallSiege.Tests.Game;

public sealed class StoreNoticeTests
{
    [Fact]
    public void A_store_that_had_to_be_set_aside_is_told_on_the_start_screen()
    {
        // A new GUID gives each run its own directory, so runs side by side cannot meet in one
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "ballsiege-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "progress.db");
            File.WriteAllText(path, "this is not a store");
            // The host and then the settings are disposed at the end of this block, before the
            // path is opened again below.
            using (var settings = StoredSettings.Open(path))
            using (var host = new HeadlessHost(new GameSceneFactory(), settings))
            {
                host.RunFrames(1);
                var notice = host.Scene.Find("Notice")!;
                Assert.True(notice.ActiveSelf);
                Assert.Contains(settings.RecoveryMessage!, notice.GetInChildren<UiText>()!.Text, StringComparison.Ordinal);
            }
            // The first opening left a usable store at this path, so the message must not come
            // back.
            using (var clean = new HeadlessHost(new GameSceneFactory(), StoredSettings.Open(path)))
                Assert.False(clean.Scene.Find("Notice")!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
