/*
 * Tests the thin layer that reads and writes saved values in the preferences: booleans kept as
 * integers, enumeration values used as keys, and survival over a restart. Values are written
 * through one side and read through the other, so the stored form is checked as well as the round
 * trip.
 */
using Kinet.Engine;

namespace Kinet.Game.Tests;

[Collection("Engine")]
public sealed class LocalSaveTests : IDisposable
{
    private readonly TempPrefs prefs = new();

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// The default applies only when the key is missing. Once something is stored, only 1 is true;
    /// 2 and -1 read as false even with a default of true.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBool_IsTrueOnlyForAStoredOne(int? stored, bool defaultValue, bool expected)
    {
        if (stored is int v)
        {
            Prefs.SetInt("OpenMusic", v);
        }

        Assert.Equal(expected, LocalSave.GetBool("OpenMusic", defaultValue));
    }

    [Fact]
    public void SetBool_StoresOneOrZero()
    {
        LocalSave.SetBool("OpenVirate", true);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(1, Prefs.GetInt("OpenVirate", -1));

        LocalSave.SetBool("OpenVirate", false);
        Assert.Equal(0, Prefs.GetInt("OpenVirate", -1));
    }

    [Fact]
    public void ObjectKeys_UseTheEnumerationName()
    {
        LocalSave.SetInt(TaskType.GameTimes, 12);

        Assert.Equal(12, Prefs.GetInt("GameTimes"));
        Assert.Equal(12, LocalSave.GetInt(TaskType.GameTimes, 0));
        // Nothing was stored under this name, so the default comes back.
        Assert.Equal(4, LocalSave.GetInt(TaskType.ReliveTimes, 4));
    }

    [Fact]
    public void Values_SurviveARestart_AndDeleteAllRemovesThem()
    {
        LocalSave.SetInt(PrefKeys.LEVEL, 6);
        LocalSave.SetFloat("volume", 0.75f);
        LocalSave.SetString(PrefKeys.LastSignedTime, "2026-12-23");

        // Restarting before the reads makes the values come from the saved file, not from memory.
        prefs.Restart();

        Assert.True(LocalSave.HasKey(PrefKeys.LEVEL));
        Assert.Equal(6, LocalSave.GetInt(PrefKeys.LEVEL, 1));
        Assert.Equal(0.75f, LocalSave.GetFloat("volume", 0f));
        Assert.Equal("2026-12-23", LocalSave.GetString(PrefKeys.LastSignedTime, ""));

        LocalSave.DeleteAll();
        // The second restart shows that the deletion itself was saved.
        prefs.Restart();
        Assert.False(LocalSave.HasKey(PrefKeys.LEVEL));
        Assert.Equal(1, LocalSave.GetInt(PrefKeys.LEVEL, 1));
    }

    /// <summary>
    /// These exact strings are the keys in players' saves; if one changed, amounts stored under the
    /// old key would no longer be found.
    /// </summary>
    [Fact]
    public void GoldKeys_AreThePrefixFollowedByTheSaveName()
    {
        Assert.Equal("NUMBER_KEYCURRENT_NAME", PrefKeys.GoldNumber);
        Assert.Equal("UNITS_KEYCURRENT_NAME", PrefKeys.GoldUnits);
        Assert.Equal("NUMBER_KEYCURRENT_EXP", PrefKeys.ExpNumber);
    }
}
