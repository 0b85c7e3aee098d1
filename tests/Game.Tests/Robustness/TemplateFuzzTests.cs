using System.Text;
using Engine;
using Engine.Assets;
using Engine.Tests;
using Engine.Tests.Robustness;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// The template loader fed mutations of the shipped towers through the fuzz harness: cut short, values of the wrong
/// type, extreme numbers, deep nesting, overwritten bytes, bytes that are not UTF-8, escaped lone surrogates. Each is
/// either refused with lines that name the file, or loads into a tower that physics takes; nothing escapes.
/// </summary>
public sealed class TemplateFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_templates_are_refused_naming_the_file_or_load_into_a_tower_physics_takes()
    {
        using var format = new TemplateFormat();
        var outcomes = FuzzHarness.Run(format, seed: 1313, cases: 1800, output.WriteLine);
        Assert.Contains(outcomes, o => o.Key.EndsWith(" loaded", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.StartsWith("NotUtf8 refused", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.StartsWith("LoneSurrogate refused", StringComparison.Ordinal));
    }
}

/// <summary>Tower templates for the fuzz harness: each input is a template file in an assets folder of its own.</summary>
public sealed class TemplateFormat : FuzzFormat
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tovik-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world;

    public TemplateFormat()
    {
        Samples = Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet"), "TovikBlockSet_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        Assert.Equal(6, Samples.Count);
        Directory.CreateDirectory(Path.Combine(root, "Fuzz"));
        world = new TestWorld(assetsDir: root);
        GameScenes.RegisterAll(world.Runtime);
    }

    public override string Name => "tower template";

    public override IReadOnlyList<byte[]> Samples { get; }

    public override string Check(FuzzInput input)
    {
        var name = $"Fuzz/F{input.Index}";
        File.WriteAllBytes(Path.Combine(root, name + ".json"), input.Bytes);
        world.Runtime.Log.ClearCaptured();
        var template = world.Runtime.Assets.Load<Template>(name);
        var lines = world.Runtime.Log.Lines;
        if (input.Index % 200 == 199)
            world.Runtime.Assets.UnloadUnused();
        if (template is null)
        {
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                Assert.True(line.Text.StartsWith($"{name}.json: ", StringComparison.Ordinal), $"a refusal that does not name the file: {line.Text}");
                // A reader that threw is caught and reported, but it is a fault of the reader, not of the file.
                Assert.False(line.Text.Contains("reading fields of", StringComparison.Ordinal), line.Text);
            }
            return "refused";
        }
        Assert.True(lines.Count == 0, $"loaded with: {string.Join(" | ", lines.Select(l => l.Text))}");
        var tower = world.Runtime.Instantiate(template);
        world.Step(2);
        Assert.True(world.Runtime.Log.Lines.All(l => l.Level != LogLevel.Error), $"built with: {string.Join(" | ", world.Runtime.Log.Lines.Select(l => l.Text))}");
        if (tower is not null)
            world.Runtime.DestroyImmediate(tower);
        return "loaded";
    }

    public override void Dispose()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
        base.Dispose();
    }
}
