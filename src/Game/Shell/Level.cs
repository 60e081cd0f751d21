using System.Globalization;
using Dustline.Game.Ads;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The level screen: the stunt or the race list drawn against the stored progress, starting a
/// level, and unlocking the next locked level with a rewarded video.
/// </summary>
public sealed class Level : ScreenController
{
    /// <summary>
    /// Highest race level ever reached. "levels" is also the race to play, so choosing an earlier race
    /// lowers it; the list is drawn against the higher of the two so that replaying an old race keeps
    /// the later ones open.
    /// </summary>
    public const string RaceReachedKey = Keys.RaceLevelReached;

    /// <summary>Targets of the timed scene change by index; 5 and beyond load nothing.</summary>
    public static readonly string?[] Targets =
        { SceneNames.OpenWorld, SceneNames.Stunt, SceneNames.Village, SceneNames.Race, SceneNames.Player, null };

    /// <summary>Stunt level whose unlock video was last asked for.</summary>
    public int Reward;
    /// <summary>Race level whose unlock video was last asked for.</summary>
    public int Reward2;
    readonly CoinReadout _coins = new();
    LevelScreen? _screen;

    /// <summary>The screen's lists, buttons and records, as the scene's builder made them; checked as they are handed over.</summary>
    public LevelScreen Screen
    {
        get => _screen ?? throw ScreenParts.NotHanded(this, "level screen");
        set => _screen = ScreenParts.Checked(value);
    }

    protected override void OnCreated() => ScreenParts.Missing(this, _screen, "level screen");

    protected override void OnFirstFrame()
    {
        RequestBanners();
        Init();
    }

    protected override void OnFrame() => ShowCoins();

    public void ShowCoins() => _coins.Show(Screen.Coins, Store.GetInt(Keys.Coins, 0));

    /// <summary>The highest open race level, taking a race played below the best reached into account.</summary>
    public int HighestRaceLevel()
    {
        int played = Store.GetInt(Keys.Levels, 0);
        int reached = Store.GetInt(RaceReachedKey, 0);
        if (played > reached) { Store.SetInt(RaceReachedKey, played); reached = played; }
        return reached;
    }

    /// <summary>Draws the button states of the list that the stored mode asks for.</summary>
    public void Init()
    {
        if (IsDestroyed) return;
        int mode = Store.GetInt(Keys.Mode, 0);
        var s = Screen;
        if (mode == GameModes.Stunt)
        {
            s.Stunt.SetActive(true);
            s.Racing.SetActive(false);
            Draw(s.StuntLevels, Store.GetInt(Keys.StuntLevel, 0));
            DrawRecords(Store.GetInt(Keys.StuntLevel, 0));
        }
        else if (mode == GameModes.Race)
        {
            s.Stunt.SetActive(false);
            s.Racing.SetActive(true);
            Draw(s.RaceLevels, HighestRaceLevel());
        }
    }

    /// <summary>Stars and best times on the open stunt levels, and the total of stars.</summary>
    void DrawRecords(int highest)
    {
        var s = Screen;
        int total = 0;
        for (int i = 0; i < s.StuntLevels.Length; i++)
        {
            int stars = Math.Clamp(Store.GetInt(Keys.StuntStars(i), 0), 0, 3);
            total += stars;
            if (i >= s.StuntRecords.Length) continue;
            var record = s.StuntRecords[i];
            record.Object.SetActive(i <= highest);
            if (i <= highest) record.Show(stars, Store.GetFloat(Keys.StuntBest(i), 0f));
        }
        s.StarTotal.Text = total.ToString(CultureInfo.InvariantCulture) + " / " + (3 * s.StuntLevels.Length).ToString(CultureInfo.InvariantCulture);
    }

    static void Draw(LevelButton[] buttons, int highest)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i].Button;
            buttons[i].Number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            var lockIcon = buttons[i].Lock;
            var marker = buttons[i].Marker;
            if (i <= highest)
            {
                lockIcon.SetActive(false);
                marker.SetActive(false);
                b.Interactable = true;
            }
            else
            {
                lockIcon.SetActive(true);
                // The next level to open carries the video offer; its own state is left as it is.
                if (i == highest + 1) marker.SetActive(true);
                else
                {
                    marker.SetActive(false);
                    b.Interactable = false;
                }
            }
        }
    }

    public void PlayStuntLevel(int index)
    {
        Store.SetInt(Keys.PlayLevel, index);
        StartRoutine(LoadingScene(1));
        RequestInterstitial();
    }

    public void PlayRaceLevel(int index)
    {
        // Keep the best reached before "levels" takes the race to play.
        HighestRaceLevel();
        Store.SetInt(Keys.Levels, index);
        StartRoutine(LoadingScene(3));
        RequestInterstitial();
    }

    /// <summary>Offers a video that opens the stunt levels up to <paramref name="index"/>.</summary>
    public void StuntLevelAd(int index)
    {
        Reward = index;
        // An open level needs no video, and granting it would lower the progress.
        if (index <= Store.GetInt(Keys.StuntLevel, 0)) return;
        ShowRewarded(RewardCodes.StuntLevels);
    }

    /// <summary>Offers a video that opens the race levels up to <paramref name="index"/>.</summary>
    public void DirtBikelevelad(int index)
    {
        Reward2 = index;
        if (index <= HighestRaceLevel()) return;
        ShowRewarded(RewardCodes.RaceLevels);
    }

    public void Back() => StartRoutine(LoadingScene(4));

    public IEnumerator<Wait?> LoadingScene(int index) =>
        SceneFlow.TimedChange(World, Screen.Loading, 10f, SceneFlow.Load(World, Targets, index));
}
