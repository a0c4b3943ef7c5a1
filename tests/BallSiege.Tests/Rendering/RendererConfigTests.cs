/*
 * Tests how the renderer's configuration file becomes a list of render features and scene volumes.
 * One test loads the shipped content and applies its volumes to a scene. The others work in a
 * temporary folder, where they write a faulty file or none and check how loading fails. A fault
 * has to name the file, the JSON path and the reason, and the general content check has to report
 * the same message.
 */
using BallSiege.Config;
using BallSiege.Engine.Core;
using BallSiege.Engine.Rendering.Pipeline;
using BallSiege.Engine.Rendering.Volumes;
using BallSiege.Rendering;
using BallSiege.Scenes.Levels;

namespace BallSiege.Tests.Rendering;

public sealed class RendererConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets an empty folder of
    /// its own and one case's file cannot reach the next. Dispose deletes the folder with its
    /// contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ballsiege-renderer-").FullName;

    [Fact]
    public void Shipped_renderer_lists_the_three_features_in_order_and_a_global_volume_with_the_outline_on()
    {
        // Reads the Content folder beside the test binaries, so the file must be copied there by
        // the build.
        var config = RendererConfig.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var f = config.Asset.Features;
        // Assert.Collection needs exactly one inspector per element, in order, so adding, removing
        // or moving a feature in the shipped file fails here.
        Assert.Collection(f,
            a => Assert.Equal("depth_normals", Assert.IsType<DepthNormalsFeature>(a).shader!.Name),
            b =>
            {
                var id = Assert.IsType<ObjectIdRenderPassFeature>(b);
                Assert.Equal((RenderPassEvent.BeforeRenderingOpaques, -1), (id.setting.passEvent, id.setting.layermask.Value));
            },
            c => Assert.Equal(RenderPassEvent.AfterRenderingTransparents,
                Assert.IsType<AquaPostOutlineRenderPassFeature>(c).settings.renderPassEvent));
        // A feature names its shader without folder or extension; the file is looked up as that
        // name plus .fs in the asset's shader directory.
        foreach (var shader in new[] { "depth_normals", "object_id", "outline" })
            Assert.True(File.Exists(Path.Combine(config.Asset.ShaderDirectory!, shader + ".fs")), shader);

        var scene = new Scene(new EngineServices(Engine.Storage.StoredSettings.InMemory()));
        config.AddVolumes(scene);
        scene.FinishLoading();
        var volume = Assert.Single(scene.Registry<Volume>());
        Assert.True(volume.IsGlobal);
        Assert.True(volume.Profile!.TryGet<AquaPostOutline>(out var o));
        // Both parts are checked because a parameter can hold true without being marked as an
        // override.
        Assert.True(o.enable.Value && o.enable.OverrideState);
        Assert.Equal(Color.FromHex("#1B1F2A"), o.color.Value);
        Assert.InRange(o.scale.Value, 1f, 2f);
        // Fails only when the threshold is overridden with something other than 1.5; leaving it
        // out of the file or overriding it with 1.5 both pass.
        Assert.False(o.depthThreshold.OverrideState && o.depthThreshold.Value != 1.5f);
    }

    /// <summary>
    /// Each row holds the file's text, the JSON path expected in the message and a fragment of the
    /// reason. Array elements appear by index, as in $.volumes[0].size[1] for the middle number of
    /// size. Text that cannot be parsed has no inner path, so the last row expects the root $
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "features": [ { "type": "Bloom", "shader": "x" } ] }""", "$.features[0].type", "is not one of DepthNormalsFeature")]
    [InlineData("""{ "features": [ { "type": "DepthNormalsFeature" } ] }""", "$.features[0].shader", "missing")]
    [InlineData("""{ "features": [ { "type": "DepthNormalsFeature", "shader": "../x" } ] }""", "$.features[0].shader", "without folder")]
    [InlineData("""{ "features": [ { "type": "ObjectIdRenderPassFeature", "shader": "o", "setting": { "layermask": "all" } } ] }""", "$.features[0].setting.layermask", "must be a number")]
    [InlineData("""{ "features": [ { "type": "ObjectIdRenderPassFeature", "shader": "o", "setting": { "passEvent": -3 } } ] }""", "$.features[0].setting.passEvent", "out of range")]
    [InlineData("""{ "features": [ { "type": "DepthNormalsFeature", "shader": "d", "settings": {} } ] }""", "$.features[0].settings", "no such settings")]
    [InlineData("""{ "features": [], "extra": 1 }""", "$.extra", "unknown key")]
    [InlineData("""{ "volumes": [] }""", "$.features", "missing")]
    [InlineData("""{ "features": [], "volumes": [ { "weight": 2 } ] }""", "$.volumes[0].weight", "out of range")]
    [InlineData("""{ "features": [], "volumes": [ { "components": { "Fog": {} } } ] }""", "$.volumes[0].components.Fog", "unknown volume component")]
    [InlineData("""{ "features": [], "volumes": [ { "components": { "AquaPostOutline": { "thickness": 2 } } } ] }""", "$.volumes[0].components.AquaPostOutline.thickness", "unknown parameter")]
    [InlineData("""{ "features": [], "volumes": [ { "components": { "AquaPostOutline": { "enable": 1 } } } ] }""", "$.volumes[0].components.AquaPostOutline.enable", "true or false")]
    [InlineData("""{ "features": [], "volumes": [ { "components": { "AquaPostOutline": { "color": "dark" } } } ] }""", "$.volumes[0].components.AquaPostOutline.color", "not a colour")]
    [InlineData("""{ "features": [], "volumes": [ { "isGlobal": false, "size": [1, 0, 1] } ] }""", "$.volumes[0].size[1]", "out of range")]
    [InlineData("""{ "features": [ """, "$", "not valid JSON")]
    public void Bad_file_is_refused_with_its_name_the_json_path_and_the_reason(string json, string jsonPath, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, RendererConfig.FileName), json);
        var e = Assert.Throws<LevelFormatException>(() => RendererConfig.Load(_dir));
        // The colon after the path makes the match exact: without it, a message about
        // $.features[0].settings would also satisfy a row expecting $.features[0].setting.
        Assert.StartsWith($"{RendererConfig.FileName}: {jsonPath}: ", e.Messages[0]);
        Assert.Contains(reason, e.Messages[0]);
        // The content check has to collect the fault and return it with the same wording, where
        // Load throws it.
        Assert.Contains(e.Messages[0], BallSiege.Scenes.GameContent.Check(_dir));
    }

    [Fact]
    public void Content_without_a_renderer_file_has_no_features_but_reading_it_by_name_fails()
    {
        // The folder is still empty here. A missing file gives null from LoadIfPresent and an
        // exception from Load, so a caller picks the method by whether the file is optional.
        Assert.Null(RendererConfig.LoadIfPresent(_dir));
        Assert.Throws<FileNotFoundException>(() => RendererConfig.Load(_dir));
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
