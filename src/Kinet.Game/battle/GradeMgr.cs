/*
 * Keeps the grade and experience in step with the preference store and announces changes by
 * message. Init loads both and derives the requirement, and an AddExp message then reports
 * progress. TryGradeUp resets the experience and raises the grade through CurGrade, which saves
 * it, recomputes the requirement and sends GradeChange.
 */
using Kinet.Game.App;

namespace Kinet.Game.Battle;

/// <summary>The player's grade and the experience toward the next one. The experience needed
/// at grade n is 100·n + 100.</summary>
public sealed class GradeMgr : Singleton<GradeMgr>
{
    public const double DefaultMaxExp = 100.0;
    public const double GradeMaxExp = 100.0;
    public const string CUR_EXP_NAME = "CURRENT_EXP";
    public const string GRADE = "Grade";

    private BigNumber m_maxExp = new(0);
    private BigNumber m_curExp = new(0);
    private int m_curGrade;

    public BigNumber MaxExp => m_maxExp;

    public BigNumber CurExp => m_curExp;

    public int CurGrade
    {
        get => m_curGrade;
        set
        {
            var old = m_curGrade;
            m_curGrade = value;
            LocalSave.SetInt(GRADE, value);
            MaxExpCalculation();
            // Sent last, so handlers see the new grade and requirement; going from 3 to 4 sends 1,
            // then 4.
            Send.SendMsg(SendType.GradeChange, value - old, value);
        }
    }

    public void Init()
    {
        m_maxExp = new BigNumber(0);
        m_curGrade = LocalSave.GetInt(GRADE, 1);
        m_curExp = new BigNumber(CUR_EXP_NAME, 0);
        MaxExpCalculation();
        InitMsg();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.AddExp, OnAddExp);

    public void Clear() => ClearMsg();

    public void ClearMsg() => Send.UnregisterMsg(SendType.AddExp, OnAddExp);

    public void StartBattle()
    {
    }

    /// <summary>Reports progress; the payload is not read and no experience is added here.</summary>
    public void OnAddExp(object[] _objs)
    {
        if (m_curExp >= m_maxExp)
        {
            Send.SendMsg(SendType.CanGradeUp);
        }

        Send.SendMsg(SendType.ExpChange, (float)(m_curExp / m_maxExp));
    }

    public float GradeProgress() => (float)(m_curExp / m_maxExp);

    public bool CanGradeUp() => m_curExp >= m_maxExp;

    public void TryGradeUp()
    {
        if (m_curExp >= m_maxExp)
        {
            // Any surplus is dropped: 450 at grade 3, which needs 400, becomes 0, not 50.
            m_curExp.ResetBigNum(0);
            CurGrade = m_curGrade + 1;
        }
    }

    /// <summary>
    /// Reads m_curGrade, so set that first: grade 3 gives 300 + 100 = 400. The result has no save
    /// name and is never stored.
    /// </summary>
    private void MaxExpCalculation() => m_maxExp = new BigNumber(GradeMaxExp * m_curGrade) + DefaultMaxExp;
}
