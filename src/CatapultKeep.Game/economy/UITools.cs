using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Small user-interface utilities: the short money text and the pointer-over-UI test.</summary>
public static class UITools
{
    private const long Thousand = 1_000;
    private const long Million = 1_000_000;
    private const long Billion = 1_000_000_000;
    private const long Trillion = 1_000_000_000_000;
    private const long Quadrillion = 1_000_000_000_000_000;

    /// <summary>True when a UI ray cast at the primary pointer's position hits at least one widget.</summary>
    public static bool IsPointerOverUI => Engine.Current is { } engine && UiRaycaster.IsPointerOverUi(engine);

    /// <summary>
    /// The money text of any number: converted to a 64-bit integer as the platform converts
    /// numbers (fractions to the nearest, halves to even; out of range throws OverflowException).
    /// </summary>
    public static string ToMoneyFormat<T>(T Value) where T : IConvertible =>
        ShrinkWorker(Convert.ToInt64(Value, CultureInfo.CurrentCulture));

    /// <summary>A short money text with thousand-step suffixes (K, M, B, T, Qa, Qi) in the current culture.</summary>
    public static string ShrinkWorker(long Value)
    {
        var culture = CultureInfo.CurrentCulture;
        double d = Value;

        // The two largest units compare in double precision, the rest on the exact integer.
        if (d >= 1e18)
        {
            return (d / 1e18).ToString("0.##Qi", culture);
        }

        if (d >= 1e16)
        {
            return (d / 1e15).ToString("0.#Qa", culture);
        }

        return Value switch
        {
            >= Quadrillion => (d / 1e15).ToString("0.##Qa", culture),
            >= 10 * Trillion => (d / 1e12).ToString("0.#T", culture),
            >= Trillion => (d / 1e12).ToString("0.##T", culture),
            >= 10 * Billion => (d / 1e9).ToString("0.#B", culture),
            >= Billion => (d / 1e9).ToString("0.##B", culture),
            >= 100 * Million => (d / 1e6).ToString("0.#M", culture),
            >= Million => (d / 1e6).ToString("0.##M", culture),
            >= 100 * Thousand => (d / 1e3).ToString("0.#K", culture),
            >= Thousand => (d / 1e3).ToString("0.##K", culture),
            _ => Value.ToString("#,0", culture),
        };
    }
}
