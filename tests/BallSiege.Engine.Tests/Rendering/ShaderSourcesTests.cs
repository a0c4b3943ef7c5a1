/*
 * Checks how ShaderSources finds shader text and expands its includes. A file in the game folder
 * is preferred over the built-in one of the same name, and includes may come from either place.
 * The tests write small shaders into a temporary folder, read them back through Read and look at
 * the resulting text or at the origin given by Where.
 */
using BallSiege.Engine.Rendering;

namespace BallSiege.Engine.Tests.Rendering;

public sealed class ShaderSourcesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shader-sources-").FullName;

    [Theory]
    [InlineData("lit")]
    [InlineData("ball")]
    [InlineData("shadow")]
    public void Built_in_programs_are_there_without_a_game_folder(string name)
    {
        var sources = new ShaderSources(null);
        // Each program needs three files: a vertex shader, a fragment shader and an instanced
        // vertex shader.
        foreach (var file in new[] { name + ".vs", name + ".fs", name + "_instanced.vs" })
        {
            Assert.True(sources.Exists(file), file);
            var text = sources.Read(file);
            Assert.NotNull(text);
            Assert.StartsWith("#version 330", text, StringComparison.Ordinal);
            Assert.DoesNotContain("#include", text, StringComparison.Ordinal);
            Assert.Equal("engine:" + file, sources.Where(file));
        }
    }

    [Fact]
    public void Include_is_replaced_by_its_text_once_and_the_line_numbers_carry_on()
    {
        File.WriteAllText(Path.Combine(_dir, "a.glsl"), "float a() { return 1.0; }");
        File.WriteAllText(Path.Combine(_dir, "b.glsl"), "#include \"a.glsl\"\nfloat b() { return a(); }");
        File.WriteAllText(Path.Combine(_dir, "x.fs"), "#version 330\n#include \"a.glsl\"\n#include \"b.glsl\"\nvoid main() {}\n");
        var text = new ShaderSources(_dir).Read("x.fs")!;
        var lines = text.Split('\n');
        Assert.Equal(1, lines.Count(l => l.StartsWith("float a()", StringComparison.Ordinal)));
        int main = Array.FindIndex(lines, l => l == "void main() {}");
        Assert.Equal("#line 4", lines[main - 1]);
        Assert.True(Array.FindIndex(lines, l => l.StartsWith("float b()", StringComparison.Ordinal)) < main);
    }

    [Fact]
    public void A_game_file_takes_the_place_of_the_built_in_one_and_its_includes_are_found_in_the_engine()
    {
        File.WriteAllText(Path.Combine(_dir, "lit.fs"), "#version 330\n#include \"light.glsl\"\nvoid main() {}\n");
        var sources = new ShaderSources(_dir);
        Assert.Equal(Path.Combine(_dir, "lit.fs"), sources.Where("lit.fs"));
        var text = sources.Read("lit.fs")!;
        Assert.Contains("vec3 toyLight(", text, StringComparison.Ordinal);
        // Only lit.fs was replaced; its vertex shader still comes from the engine.
        Assert.Equal("engine:lit.vs", sources.Where("lit.vs"));
    }

    /// <summary>
    /// The include stands on the third line, after a blank one, hence ":3:" in the message. A
    /// missing include throws, whereas a missing top-level file just gives null.
    /// </summary>
    [Fact]
    public void Missing_include_names_the_file_and_line_that_asked_for_it()
    {
        File.WriteAllText(Path.Combine(_dir, "x.fs"), "#version 330\n\n#include \"nowhere.glsl\"\n");
        var e = Assert.Throws<FileNotFoundException>(() => new ShaderSources(_dir).Read("x.fs"));
        Assert.Contains(Path.Combine(_dir, "x.fs") + ":3:", e.Message, StringComparison.Ordinal);
        Assert.Contains("nowhere.glsl", e.Message, StringComparison.Ordinal);
        Assert.Null(new ShaderSources(_dir).Read("absent.fs"));
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
