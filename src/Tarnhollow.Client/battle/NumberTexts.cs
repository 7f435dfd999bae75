using System.Globalization;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// The texts of the numbers a battle shows (health, damage, heals, charges), all made when the type is first used
/// (before a match's first turn): hits and charges come many a turn, and a number first seen mid-match would make
/// its text then. Numbers past the table are made each time.
/// </summary>
public static class NumberTexts
{
    const int Cached = 10_000;
    const int MaxCharges = 32;

    static readonly string[] plain = new string[Cached];
    static readonly string[] plus = new string[Cached];
    static readonly string[] charges = new string[MaxCharges * MaxCharges];

    static NumberTexts()
    {
        for (var i = 0; i < Cached; i++)
        {
            plain[i] = Text(i);
            plus[i] = "+" + plain[i];
        }
        for (var have = 0; have < MaxCharges; have++)
            for (var most = 0; most < MaxCharges; most++)
                charges[have * MaxCharges + most] = ChargesText(have, most);
    }

    /// <summary>Makes every text of the table now, as the battle scene loads (it only runs the static constructor).</summary>
    public static void Prepare() { }

    /// <summary>"120".</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? plain[value] : Text(value);

    /// <summary>"+120", as a heal shows.</summary>
    public static string Plus(int value) =>
        (uint)value < Cached ? plus[value] : "+" + Text(value);

    /// <summary>"4/10", charges out of the most.</summary>
    public static string Charges(int have, int most) =>
        (uint)have < MaxCharges && (uint)most < MaxCharges
            ? charges[have * MaxCharges + most]
            : ChargesText(have, most);

    static string ChargesText(int have, int most) => Text(have) + S_Commander.ChargeSeparator + Text(most);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
