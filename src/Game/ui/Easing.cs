/*
 * Selects the curve for EasingUtils.Evaluate, which returns 0 for undefined values.
 */
namespace Oskel.Utils;

public enum Easing
{
    Linear = 0,
}
