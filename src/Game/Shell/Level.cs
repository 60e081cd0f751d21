using System.Globalization;
using Dustline.Game.Ads;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>
/// The level screen: the stunt or the race list drawn against the stored progress, starting a
/// level, and unlocking the next locked level with a rewarded video.
/// Each level button has three children: 0 its number text, 1 the lock icon, 2 the next-level marker.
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

    public SceneObject? Loading;
    public UiText? Coins;
    public SceneObject? Stunt;
    public UiButton[] StuntLevel = Array.Empty<UiButton>();
    public SceneObject? Racing;
    public UiButton[] RacingLevel = Array.Empty<UiButton>();
    /// <summary>Stunt level whose unlock video was last asked for.</summary>
    public int reward;
    /// <summary>Race level whose unlock video was last asked for.</summary>
    public int reward2;
    /// <summary>Per stunt level button: its stars and best time, shown while the level is open.</summary>
    public LevelRecord?[] StuntRecords = Array.Empty<LevelRecord?>();
    /// <summary>The stars of every stunt level together, out of three a level ("12 / 30").</summary>
    public UiText? StarTotal;

    readonly CoinReadout _coins = new();

    protected override void OnFirstFrame()
    {
        RequestBanners();
        Init();
    }

    protected override void OnFrame() => ShowCoins();

    public void ShowCoins() => _coins.Show(Coins, Store.GetInt(Keys.Coins, 0));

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
        if (mode == GameModes.Stunt)
        {
            Stunt?.SetActive(true);
            Racing?.SetActive(false);
            Draw(StuntLevel, Store.GetInt(Keys.StuntLevel, 0));
            DrawRecords(Store.GetInt(Keys.StuntLevel, 0));
        }
        else if (mode == GameModes.Race)
        {
            Stunt?.SetActive(false);
            Racing?.SetActive(true);
            Draw(RacingLevel, HighestRaceLevel());
        }
    }

    /// <summary>Stars and best times on the open stunt levels, and the total of stars.</summary>
    void DrawRecords(int highest)
    {
        int total = 0;
        for (int i = 0; i < StuntLevel.Length; i++)
        {
            int stars = Math.Clamp(Store.GetInt(Keys.StuntStars(i), 0), 0, 3);
            total += stars;
            if (i >= StuntRecords.Length || StuntRecords[i] is not { } record) continue;
            record.Object.SetActive(i <= highest);
            if (i <= highest) record.Show(stars, Store.GetFloat(Keys.StuntBest(i), 0f));
        }
        if (StarTotal != null)
            StarTotal.Text = total.ToString(CultureInfo.InvariantCulture) + " / " + (3 * StuntLevel.Length).ToString(CultureInfo.InvariantCulture);
    }

    static void Draw(UiButton[] buttons, int highest)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            var t = b.Object.Transform;
            if (t.ChildCount < 3) continue;
            var number = t.GetChild(0).Object.GetComponentInChildren<UiText>(includeInactive: true);
            if (number != null) number.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            var lockIcon = t.GetChild(1).Object;
            var marker = t.GetChild(2).Object;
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
    public void stuntlevelad(int index)
    {
        reward = index;
        // An open level needs no video, and granting it would lower the progress.
        if (index <= Store.GetInt(Keys.StuntLevel, 0)) return;
        ShowRewarded(RewardCodes.StuntLevels);
    }

    /// <summary>Offers a video that opens the race levels up to <paramref name="index"/>.</summary>
    public void DirtBikelevelad(int index)
    {
        reward2 = index;
        if (index <= HighestRaceLevel()) return;
        ShowRewarded(RewardCodes.RaceLevels);
    }

    public void Back() => StartRoutine(LoadingScene(4));

    public IEnumerator<Wait?> LoadingScene(int index) =>
        SceneFlow.TimedChange(World, Loading, 10f, SceneFlow.Load(World, Targets, index));
}
