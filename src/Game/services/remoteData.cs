namespace BusGame.Services;

/// <summary>One key a scene registers with the remote configuration when remote data arrive.</summary>
public sealed class remoteData
{
    public enum Type
    {
        String = 0,
        Number = 1,
        Bool = 2,
    }

    public string key = string.Empty;

    public string value = string.Empty;

    public string defaultvalue = string.Empty;

    public Type valueType;
}
