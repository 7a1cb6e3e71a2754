using System.Globalization;

namespace KwRacer.Game.Garage;

/// <summary>
/// The garage's two number formats: "N0" (thousands separators, no decimals) for balances and prices in
/// questions, "C0" (the locale's currency without decimals) for shop prices and prizes. A machine without a
/// locale (the invariant culture, whose currency sign is "¤") shows dollars, the game's own currency.
/// </summary>
public static class MoneyFormat
{
    private static readonly CultureInfo Fallback = CultureInfo.GetCultureInfo("en-US");

    private static CultureInfo Culture =>
        CultureInfo.CurrentCulture.Name.Length == 0 ? Fallback : CultureInfo.CurrentCulture;

    public static string N0(int amount) => amount.ToString("N0", Culture);

    public static string C0(int amount) => amount.ToString("C0", Culture);
}
