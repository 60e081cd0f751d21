using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Game.Shell;

/// <summary>What an open stunt level's button shows of the player's rides: the stars earned and the best time.</summary>
public sealed class LevelRecord : Component
{
    public static readonly Colour StarOn = Colour.FromHex(0xFFD24A), StarOff = Colour.FromHex(0x000000, 0.35f);

    public UiImage[] Stars = Array.Empty<UiImage>();
    public UiText? Best;

    public void Show(int stars, float bestSeconds)
    {
        for (int i = 0; i < Stars.Length; i++) Stars[i].Colour = i < stars ? StarOn : StarOff;
        if (Best != null) Best.Text = bestSeconds > 0f ? StuntScoring.Format(bestSeconds) : "not yet ridden";
    }
}
