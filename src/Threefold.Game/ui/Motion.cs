using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>The reduced-motion setting: stored with the others and handed to the engine, which
/// holds its beats, shakes and particles still.</summary>
public static class Motion
{
    public static bool Reduced => Runtime.HasCurrent && Runtime.Current.ReducedMotion;

    /// <summary>Hands the stored setting to the engine (at start-up, after a reload).</summary>
    public static void Apply(DataManager data) => Runtime.Current.ReducedMotion = data.IsReducedMotion;

    public static void SetReduced(DataManager data, bool on)
    {
        data.IsReducedMotion = on;
        Apply(data);
    }
}
