using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Tests.Robustness;

/// <summary>
/// Mutated copies of a JSON file for fuzzing, reproducible from a seed: cut short, a value turned into another type,
/// a number made extreme, a value buried in deep nesting, or bytes overwritten.
/// </summary>
public sealed class Mutator(int seed)
{
    public enum Kind
    {
        Truncation,
        TypeSwap,
        ExtremeNumber,
        DeepNesting,
        Garbage,
    }

    private static readonly string[] ExtremeNumbers =
    [
        "0", "-0", "1e38", "-1e38", "3.5e38", "1e39", "-1e39", "1e308", "1e-45", "1e-320", "2147483647", "2147483648", "-2147483649",
        "99999999999999999999", "0.15", "-1", "1e8", "123456789.5", "1e309", "-1e309",
    ];

    private static readonly string[] Replacements =
    [
        "null", "true", "false", "\"\"", "\"text\"", "[]", "{}", "[1, 2, 3]", "{ \"a\": 1 }", "0", "1.5", "\"#FF0000\"", "\"TovikBlock1\"",
    ];

    private readonly Random random = new(seed);

    /// <summary>A mutation of <paramref name="json"/>; <paramref name="kind"/> says which.</summary>
    public string Mutate(string json, out Kind kind) => Mutate(json, out kind, out _);

    /// <summary>
    /// A mutation of <paramref name="json"/>. <paramref name="baseline"/> is the text it was made from: the file
    /// itself, or for a replaced value the file written out again compactly, so that the two agree up to the change.
    /// </summary>
    public string Mutate(string json, out Kind kind, out string baseline)
    {
        kind = (Kind)random.Next(5);
        baseline = kind is Kind.Truncation or Kind.Garbage ? json : JsonNode.Parse(json)!.ToJsonString();
        return kind switch
        {
            Kind.Truncation => json[..random.Next(json.Length)],
            Kind.TypeSwap => ReplaceValue(json, _ => Replacements[random.Next(Replacements.Length)]),
            Kind.ExtremeNumber => ReplaceValue(json, _ => ExtremeNumbers[random.Next(ExtremeNumbers.Length)], numbersOnly: true),
            Kind.DeepNesting => ReplaceValue(json, v => Nest(v, 20 + random.Next(1500))),
            _ => Garbage(json),
        };
    }

    private string ReplaceValue(string json, Func<string, string> replace, bool numbersOnly = false)
    {
        var root = JsonNode.Parse(json)!;
        var values = new List<JsonNode>();
        Collect(root, values, numbersOnly);
        if (values.Count == 0)
            return json;
        var target = values[random.Next(values.Count)];
        var replacement = JsonNode.Parse(replace(target.ToJsonString()), documentOptions: new() { MaxDepth = 4000 });
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { MaxDepth = 4000 });
    }

    private static void Collect(JsonNode node, List<JsonNode> values, bool numbersOnly)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    if (child is null)
                        continue;
                    Add(child);
                    Collect(child, values, numbersOnly);
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (child is null)
                        continue;
                    Add(child);
                    Collect(child, values, numbersOnly);
                }
                break;
        }

        void Add(JsonNode child)
        {
            if (!numbersOnly || (child is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number))
                values.Add(child);
        }
    }

    private static string Nest(string value, int depth) =>
        new StringBuilder().Insert(0, "[", depth).Append(value).Append(']', depth).ToString();

    private string Garbage(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var count = 1 + random.Next(8);
        for (var i = 0; i < count && bytes.Length > 0; i++)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return Encoding.UTF8.GetString(bytes);
    }
}
