using System.Globalization;

namespace BusGame.Platform;

/// <summary>
/// One remote value, read as whichever type the caller asks for. A bool reads as "true"/"false" or 1/0; a number
/// as its invariant text, true when non-zero; a string as a bool when it says true/false, yes/no, on/off or 1/0 (any
/// letter case), and as a number when it is one. Anything else reads false, 0 or "".
/// </summary>
public readonly struct RemoteConfigValue
{
    private readonly object? _value;

    public RemoteConfigValue(object? value) => _value = value;

    /// <summary>False for a key the service has neither a fetched value nor a default for.</summary>
    public bool Exists => _value != null;

    public string StringValue => _value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IConvertible c => c.ToString(CultureInfo.InvariantCulture),
        _ => _value.ToString() ?? string.Empty,
    };

    public bool BooleanValue => _value switch
    {
        bool b => b,
        string s => ParseBool(s),
        null => false,
        _ => DoubleValue != 0,
    };

    public double DoubleValue => _value switch
    {
        null => 0,
        bool b => b ? 1 : 0,
        string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => 0,
    };

    private static bool ParseBool(string s)
    {
        string t = s.Trim();
        return t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.Equals("yes", StringComparison.OrdinalIgnoreCase)
            || t.Equals("on", StringComparison.OrdinalIgnoreCase) || t == "1";
    }
}
