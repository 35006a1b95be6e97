using Kinet.Game.App;

namespace Kinet.Game.Battle;

/// <summary>The player's gold, persisted under the save name "CURRENT_NAME".</summary>
public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const string CURRENT_NAME = "CURRENT_NAME";

    private BigNumber? m_currentGold;

    /// <summary>The gold; loaded from the store on first use if <see cref="Init"/> has not run yet.</summary>
    public BigNumber CurrentGold => m_currentGold ??= new BigNumber(CURRENT_NAME, 0);

    public void Init()
    {
        m_currentGold = new BigNumber(CURRENT_NAME, 0);
        InitMsg();
    }

    public void InitMsg()
    {
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
    }

    /// <summary>Adds a strictly positive amount and announces the change; anything else is ignored.</summary>
    public void AddGold(BigNumber addGold)
    {
        if (!addGold.IsBiggerAndNotEquals(new BigNumber(0)))
        {
            return;
        }

        CurrentGold.Add(addGold);
        GoldChange();
    }

    public void AddGold(double addGold) => AddGold(new BigNumber(addGold));

    public bool MinusGold(BigNumber minusGold)
    {
        if (!IsCanMinusGold(minusGold))
        {
            return false;
        }

        CurrentGold.Minus(minusGold);
        GoldChange();
        return true;
    }

    public bool MinusGold(double minusGold) => MinusGold(new BigNumber(minusGold));

    public bool IsCanMinusGold(BigNumber minusGold) => !minusGold.IsBiggerAndNotEquals(CurrentGold);

    public bool IsCanMinusGold(double minusGold) => IsCanMinusGold(new BigNumber(minusGold));

    private void GoldChange() => Send.SendMsg(SendType.GoldChange);
}
