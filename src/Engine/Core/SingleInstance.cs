namespace BusGame.Engine.Core;

/// <summary>
/// The three ways a controller or service exposes its one live object through a class-wide field.
/// A field that holds a destroyed object counts as empty.
/// </summary>
public static class SingleInstance
{
    /// <summary>
    /// Lazy lookup: the stored object, or, when none is stored or it has been destroyed, the first live object of the
    /// class in the loaded scenes (stored for next time). Null when there is none.
    /// </summary>
    public static T? Lazy<T>(ref T? field) where T : Component
    {
        if (IsLive(field))
        {
            return field;
        }

        field = World.Current?.FindFirst<T>();
        return field;
    }

    /// <summary>Register on start: stores <paramref name="self"/> when the field is empty or already holds it.</summary>
    public static void RegisterOnStart<T>(ref T? field, T self) where T : Component
    {
        if (!IsLive(field) || ReferenceEquals(field, self))
        {
            field = self;
        }
    }

    /// <summary>
    /// Scene-surviving service: the first object becomes the instance and survives scene loads. What happens to a
    /// later copy depends on the service. Returns true when <paramref name="self"/> became the instance.
    /// </summary>
    public static bool SurvivingService<T>(ref T? field, T self, DuplicatePolicy duplicates) where T : Component
    {
        if (IsLive(field) && !ReferenceEquals(field, self))
        {
            if (duplicates == DuplicatePolicy.DestroyObject)
            {
                self.Owner.Destroy();
            }

            return false;
        }

        field = self;
        if (self.Owner.Parent == null)
        {
            self.Owner.SurviveSceneLoads();
        }

        return true;
    }

    public static bool IsLive(Component? c) => c != null && c.IsAlive;
}
