using System.Text.Json.Nodes;
using BallSiege.Config;
using BallSiege.Editor;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Editor;

/// <summary>The level editor's document: changes, undo and redo, faults pinned to elements, saving.</summary>
public sealed class LevelDocumentModelTests
{
    private static string ContentLevel(int index) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "levels", LevelLoader.FileNameOf(index)));

    [Fact]
    public void Unchanged_document_writes_the_level_as_the_tools_do()
    {
        var text = ContentLevel(3);
        var doc = LevelDocument.Parse("level-3.json", text, new LeaderConfig());
        Assert.Equal(LevelLoader.Write(JsonNode.Parse(text)!), doc.ToJson());
        Assert.Empty(doc.Check(out var level));
        Assert.NotNull(level);
    }
}
