using System.CommandLine;
using System.Globalization;

namespace Tovik;

/// <summary>Whole-number options whose bad values ("abc", "1e3", "99999999999") get the usage error, not a stack trace.</summary>
public static class CommandLineNumbers
{
    public static Option<int?> WholeNumber(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
                return value;
            result.AddError(max == int.MaxValue
                ? $"{name} must be a whole number of at least {min}, not '{token}'."
                : $"{name} must be a whole number from {min} to {max}, not '{token}'.");
            return null;
        },
    };
}
