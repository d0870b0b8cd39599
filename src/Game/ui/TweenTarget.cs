namespace Oskel.Utils;

/// <summary>Finds the component a tweener animates on its own object, once, reporting a scene that lacks it.</summary>
internal static class TweenTarget
{
    /// <summary>The cached target; searched for on first use (a tweener may be asked to show a value before its creation step).</summary>
    public static T? Get<T>(Tweener tweener, ref T? target, ref bool searched) where T : class
    {
        if (searched)
            return target;
        searched = true;
        target = tweener.GetComponent<T>();
        if (target is null)
            tweener.EngineOrNull?.Log.Error(
                $"{tweener.GetType().Name} on '{tweener.Name}' needs a {typeof(T).Name} on the same object; it animates nothing.");
        return target;
    }
}
