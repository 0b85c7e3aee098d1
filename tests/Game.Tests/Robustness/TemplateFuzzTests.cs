using Engine;
using Engine.Assets;
using Engine.Tests;
using Engine.Tests.Robustness;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// The template loader fed mutations of the shipped towers: cut short, values of the wrong type, extreme numbers,
/// deep nesting, overwritten bytes. Each is either refused with lines that name the file, or loads into a tower
/// that physics takes; nothing escapes as an exception.
/// </summary>
public sealed class TemplateFuzzTests(ITestOutputHelper output)
{
    private const int Mutations = 1800;
    private const int Seed = 1313;

    [Fact]
    public void Mutated_templates_are_refused_naming_the_file_or_load_into_a_tower_physics_takes()
    {
        var sources = Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet"), "TovikBlockSet_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        Assert.Equal(6, sources.Length);
        var root = Path.Combine(Path.GetTempPath(), "tovik-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Fuzz"));
        try
        {
            using var world = new TestWorld(assetsDir: root);
            GameScenes.RegisterAll(world.Runtime);
            var mutator = new Mutator(Seed);
            var outcomes = new Dictionary<(Mutator.Kind, bool), int>();
            for (var i = 0; i < Mutations; i++)
            {
                var text = mutator.Mutate(sources[i % sources.Length], out var kind);
                var name = $"Fuzz/F{i}";
                File.WriteAllText(Path.Combine(root, name + ".json"), text);
                world.Runtime.Log.ClearCaptured();
                var template = world.Runtime.Assets.Load<Template>(name);
                var lines = world.Runtime.Log.Lines;
                var loaded = template is not null;
                outcomes[(kind, loaded)] = outcomes.GetValueOrDefault((kind, loaded)) + 1;
                if (!loaded)
                {
                    Assert.NotEmpty(lines);
                    foreach (var line in lines)
                    {
                        Assert.True(line.Text.StartsWith($"{name}.json: ", StringComparison.Ordinal), $"mutation {i} ({kind}): a refusal that does not name the file: {line.Text}");
                        // A reader that threw is caught and reported, but it is a fault of the reader, not of the file.
                        Assert.False(line.Text.Contains("reading fields of", StringComparison.Ordinal), $"mutation {i} ({kind}): {line.Text}");
                    }
                    continue;
                }
                Assert.True(lines.Count == 0, $"mutation {i} ({kind}) loaded with: {string.Join(" | ", lines.Select(l => l.Text))}");
                var tower = world.Runtime.Instantiate(template);
                world.Step(2);
                Assert.True(world.Runtime.Log.Lines.All(l => l.Level != LogLevel.Error), $"mutation {i} ({kind}) built with: {string.Join(" | ", world.Runtime.Log.Lines.Select(l => l.Text))}");
                if (tower is not null)
                    world.Runtime.DestroyImmediate(tower);
                if (i % 200 == 199)
                    world.Runtime.Assets.UnloadUnused();
            }
            foreach (var ((kind, loaded), n) in outcomes.OrderBy(o => o.Key.Item1).ThenBy(o => o.Key.Item2))
                output.WriteLine($"{kind}: {n} {(loaded ? "loaded" : "refused")}");
            Assert.Contains(outcomes, o => o.Key.Item2);
            Assert.Contains(outcomes, o => !o.Key.Item2);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
