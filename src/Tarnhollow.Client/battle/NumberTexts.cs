using System.Globalization;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// The texts of the numbers a battle shows (health, damage, heals, charges), each made once: hits and charges come
/// many a turn. Worlds on several threads may share them; two threads making the same text at once make equal ones.
/// </summary>
public static class NumberTexts
{
    const int Cached = 10_000;
    const int MaxCharges = 32;

    static readonly string?[] plain = new string?[Cached];
    static readonly string?[] plus = new string?[Cached];
    static readonly string?[] charges = new string?[MaxCharges * MaxCharges];

    /// <summary>"120".</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? plain[value] ??= Text(value) : Text(value);

    /// <summary>"+120", as a heal shows.</summary>
    public static string Plus(int value) =>
        (uint)value < Cached ? plus[value] ??= "+" + Text(value) : "+" + Text(value);

    /// <summary>"4/10", charges out of the most.</summary>
    public static string Charges(int have, int most) =>
        (uint)have < MaxCharges && (uint)most < MaxCharges
            ? charges[have * MaxCharges + most] ??= ChargesText(have, most)
            : ChargesText(have, most);

    static string ChargesText(int have, int most) => Text(have) + S_Commander.ChargeSeparator + Text(most);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
