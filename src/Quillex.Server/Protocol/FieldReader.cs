using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Quillex.Server.Protocol;

/// <summary>
/// Reads the fields of one request and keeps the first problem found. Every field may appear
/// at most once: a repeated field would leave open which of its values counts.
/// </summary>
internal sealed class FieldReader
{
    public string? Problem { get; private set; }

    public bool Ok => Problem is null;

    public int Int(StringValues values, string name, int max)
    {
        if (!Single(values, name, required: true, out var text))
        {
            return 0;
        }

        // Digits only: no sign, blanks or exponent. Ten digits are enough for any int.
        if (text.Length == 0 || text.Length > 10
            || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || number > max)
        {
            Fail($"{name} must be a whole number from 0 to {max}");
            return 0;
        }

        return (int)number;
    }

    /// <summary>
    /// A count the server bounds instead of refusing: digits only, as <see cref="Int"/>, but a
    /// figure above <paramref name="max"/> (however long) is taken as <paramref name="max"/>, so
    /// one field over its limit does not cost the rest of the upload.
    /// </summary>
    public int ClampedInt(StringValues values, string name, int max)
    {
        if (!Single(values, name, required: true, out var text))
        {
            return 0;
        }

        if (text.Length == 0 || text.Length > MaxClampedDigits || !text.All(char.IsAsciiDigit))
        {
            Fail($"{name} must be a whole number from 0 up, in at most {MaxClampedDigits} digits");
            return 0;
        }

        var significant = text.TrimStart('0');
        if (significant.Length > 10)
        {
            return max;
        }

        var number = significant.Length == 0 ? 0 : long.Parse(significant, NumberStyles.None, CultureInfo.InvariantCulture);
        return (int)Math.Min(number, max);
    }

    /// <summary>Longer than any count a client has reason to send; the form's size stays bounded.</summary>
    public const int MaxClampedDigits = 20;

    public string Text(StringValues values, string name, int maxLength, bool required)
    {
        if (!Single(values, name, required, out var text))
        {
            return "";
        }

        if (text.Length > maxLength)
        {
            Fail($"{name} is longer than {maxLength} characters");
            return "";
        }

        foreach (var c in text)
        {
            // Control characters have no place in these fields, and PostgreSQL refuses NUL outright.
            if (char.IsControl(c))
            {
                Fail($"{name} holds a control character");
                return "";
            }
        }

        return text;
    }

    public string DeviceId(StringValues values, string name)
    {
        var text = Text(values, name, FieldRules.MaxDeviceIdLength, required: true);
        if (!Ok)
        {
            return "";
        }

        if (text.Length == 0)
        {
            Fail($"{name} is empty");
            return "";
        }

        foreach (var c in text)
        {
            if (!FieldRules.IsDeviceIdChar(c))
            {
                Fail($"{name} may hold only letters, digits and - _ . :");
                return "";
            }
        }

        return text;
    }

    private bool Single(StringValues values, string name, bool required, out string text)
    {
        text = "";
        if (!Ok)
        {
            return false;
        }

        if (values.Count == 0)
        {
            if (required)
            {
                Fail($"{name} is missing");
            }

            return false;
        }

        if (values.Count > 1)
        {
            Fail($"{name} is given more than once");
            return false;
        }

        text = values[0] ?? "";
        return true;
    }

    private void Fail(string problem) => Problem ??= problem;
}
