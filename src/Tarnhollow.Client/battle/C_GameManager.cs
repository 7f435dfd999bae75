using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>The battle side the board hands its cleared tiles to: charges at once, units when a tile's spin ends.</summary>
public sealed class C_GameManager : Component
{
    public static C_GameManager? instance => Singleton<C_GameManager>.instance;

    /// <summary>Raised for every charge from a cleared tile, with its colour.</summary>
    public event Action<ColorType>? ChargesFilled;

    /// <summary>Raised for every unit spawn request: position, colour, column, multiplier, initial clear, rigged.</summary>
    public event Action<Vector3, ColorType, int, int, bool, bool>? UnitsSpawned;

    protected override void Awake() => Singleton<C_GameManager>.Claim(this, keepAcrossScenes: false);

    public void FillCommanderCharges(ColorType thisColor) => ChargesFilled?.Invoke(thisColor);

    public void SpawnUnits(Vector3 pos, ColorType color, int XInfoLocation, int multiplier, bool initialClear, bool isRigged) =>
        UnitsSpawned?.Invoke(pos, color, XInfoLocation, multiplier, initialClear, isRigged);
}
