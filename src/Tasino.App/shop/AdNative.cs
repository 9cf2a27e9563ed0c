using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shop;

/// <summary>
/// A native-ad slot. No ad network runs here, so a slot that stays is an empty place in its list; it goes when ads are
/// removed for the user, or past list position 6 unless forced.
/// </summary>
public sealed class AdNative : Behaviour
{
    public const int MaxPosition = 6;

    public static bool Removes(int num, bool force) => GameStorage.Instance?.rAD == true || (num > MaxPosition && !force);

    public void setAD(int num, bool force)
    {
        if (Removes(num, force))
            Node.Destroy();
    }

    public static Node Slot(string name, Rect rect) => new(name) { Rect = rect, Behaviours = [new AdNative()] };
}
