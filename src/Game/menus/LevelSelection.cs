using CityMissions.Engine.Objects;
using CityMissions.Engine.Scenes;
using CityMissions.Engine.Timing;
using CityMissions.Engine.UI;
using CityMissions.Game.Content.Textures;
using CityMissions.Game.Shell;

namespace CityMissions.Game.Menus;

/// <summary>Level selection: opens the levels that saved progress allows and hands over to the level.</summary>
public sealed class LevelSelection : Script
{
    // Completion marks are examined for every level, whatever the arrays hold.
    private const int MarkedLevels = TextureContent.LevelCount;

    /// <summary>The level being played, 0-based.</summary>
    public static int LevelNo;

    /// <summary>Lock overlays; entry i sits on the button of level i + 1.</summary>
    public SceneObject[] Lockbtn = Array.Empty<SceneObject>();

    /// <summary>The lockable level buttons; entry i is level i + 1, opened by completing level i.</summary>
    public SceneObject[] UnLockbtn = Array.Empty<SceneObject>();

    /// <summary>Completed marks; entry i marks level i.</summary>
    [ArrayLength(MarkedLevels, MarkedLevels)]
    public SceneObject[] CmpImg = Array.Empty<SceneObject>();
    public SceneObject LevelPanel = null!;
    public SceneObject LoadingPanel = null!;

    protected override void CheckFields(FieldChecks checks)
    {
        checks.Require(Lockbtn.Length >= UnLockbtn.Length, nameof(Lockbtn), $"needs at least as many entries as UnLockbtn ({UnLockbtn.Length}), has {Lockbtn.Length}");
        for (int i = 0; i < UnLockbtn.Length; i++)
            checks.Require(UnLockbtn[i].GetComponent<Button>() != null, $"UnLockbtn[{i}]", $"'{UnLockbtn[i].Path}' has no Button");
    }

    protected override void OnStart()
    {
        Runtime.Clock.TimeScale = 1;
        Runtime.Platform.TargetFrameRate = 0;
        UnlockLevels();
    }

    /// <summary>Opens and marks what saved progress allows; it never locks or unmarks.</summary>
    private void UnlockLevels()
    {
        var prefs = Runtime.Prefs;
        for (int i = 0; i < UnLockbtn.Length; i++)
        {
            if (prefs.GetInt(PrefKeys.UnlockLevel(i)) != 1) continue;
            UnLockbtn[i].GetComponent<Button>()!.Interactable = true;
            Lockbtn[i].SetActive(false);
        }
        for (int j = 0; j < MarkedLevels; j++)
            if (prefs.GetInt(PrefKeys.UnlockLevel(j)) == 1) CmpImg[j].SetActive(true);
    }

    public void LevelSelect(int No)
    {
        LevelNo = No;
        LevelPanel.SetActive(false);
        LoadingPanel.SetActive(true);
        Splash.instance?.SndPlay();
        StartSequence(SceneDly());
    }

    private IEnumerator<Wait> SceneDly()
    {
        Runtime.Scenes.Expect(SceneNames.GamePlay);
        Runtime.Ads.ShowRectangleBanner();
        yield return Wait.ForSeconds(3);
        Runtime.Ads.ShowInterstitial();
        yield return Wait.ForSeconds(3);
        Runtime.Scenes.Load(SceneNames.GamePlay);
    }
}
