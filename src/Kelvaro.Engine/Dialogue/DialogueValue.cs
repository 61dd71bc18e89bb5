using System.Globalization;

namespace Kelvaro.Engine.Dialogue;

/// <summary>The kinds of value a script variable can hold.</summary>
public enum DialogueValueKind
{
    Null = 0,
    Number = 1,
    String = 2,
    Bool = 3,
}

/// <summary>
/// A script value: a number (double), a string, a bool or null. Unknown variables read as null. Values compare equal
/// only to values of the same kind (null equals null); truthiness is the bool itself, a number other than 0, a
/// non-empty string, and false for null.
/// </summary>
public readonly struct DialogueValue : IEquatable<DialogueValue>
{
    private readonly double _number;
    private readonly string? _string;

    private DialogueValue(DialogueValueKind kind, double number, string? text)
    {
        Kind = kind;
        _number = number;
        _string = text;
    }

    public static DialogueValue Null => default;

    public DialogueValueKind Kind { get; }

    public bool IsNull => Kind == DialogueValueKind.Null;

    public static DialogueValue FromNumber(double number) => new(DialogueValueKind.Number, number, null);

    public static DialogueValue FromString(string text) => new(DialogueValueKind.String, 0, text ?? string.Empty);

    public static DialogueValue FromBool(bool value) => new(DialogueValueKind.Bool, value ? 1 : 0, null);

    public static implicit operator DialogueValue(double number) => FromNumber(number);

    public static implicit operator DialogueValue(string text) => FromString(text);

    public static implicit operator DialogueValue(bool value) => FromBool(value);

    /// <summary>The number; 0 for a value of another kind.</summary>
    public double AsNumber => Kind == DialogueValueKind.Number ? _number : 0;

    /// <summary>The bool; false for a value of another kind.</summary>
    public bool AsBool => Kind == DialogueValueKind.Bool && _number != 0;

    /// <summary>Truthiness, as conditions read it.</summary>
    public bool IsTruthy => Kind switch
    {
        DialogueValueKind.Bool => _number != 0,
        DialogueValueKind.Number => _number != 0 && !double.IsNaN(_number),
        DialogueValueKind.String => _string!.Length > 0,
        _ => false,
    };

    /// <summary>The text shown when a value is put into a line: numbers in invariant form, bools as true/false, null as empty.</summary>
    public string AsText => Kind switch
    {
        DialogueValueKind.Number => _number.ToString("0.##########", CultureInfo.InvariantCulture),
        DialogueValueKind.String => _string!,
        DialogueValueKind.Bool => _number != 0 ? "true" : "false",
        _ => string.Empty,
    };

    /// <summary>Reads a default value from text by kind (numbers and bools that do not read become 0 and false).</summary>
    public static DialogueValue Parse(string text, DialogueValueKind kind) => kind switch
    {
        DialogueValueKind.Number => FromNumber(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) ? n : 0),
        DialogueValueKind.String => FromString(text),
        DialogueValueKind.Bool => FromBool(bool.TryParse(text, out bool b) && b),
        _ => Null,
    };

    public bool Equals(DialogueValue other) => Kind == other.Kind && Kind switch
    {
        DialogueValueKind.String => string.Equals(_string, other._string, StringComparison.Ordinal),
        DialogueValueKind.Null => true,
        _ => _number.Equals(other._number),
    };

    public override bool Equals(object? obj) => obj is DialogueValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _number, _string);

    public static bool operator ==(DialogueValue a, DialogueValue b) => a.Equals(b);

    public static bool operator !=(DialogueValue a, DialogueValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        DialogueValueKind.String => "\"" + _string + "\"",
        DialogueValueKind.Null => "null",
        _ => AsText,
    };
}
