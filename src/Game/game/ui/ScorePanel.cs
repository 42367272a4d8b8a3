/*
 * Swaps the sprite of the first stars in the row, one for each point of the score.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace TowerDefense.UI;

/// <summary>The end screen's row of stars.</summary>
public class ScorePanel : Behaviour
{
    public UIImage[] starImages = Array.Empty<UIImage>();
    public Sprite achievedStarSprite;

    public void SetStars(int score)
    {
        if (score <= 0)
            return;
        // Keeps the loop inside the array: a score of 5 with three images lights three.
        score = Math.Clamp(score, 0, starImages.Length);
        for (var i = 0; i < score; i++)
            starImages[i].sprite = achievedStarSprite;
    }
}
