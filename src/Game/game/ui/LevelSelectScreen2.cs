namespace TowerDefense.UI;

/// <summary>The shop page: its controls call the scene's `Market`.</summary>
public class LevelSelectScreen2 : LevelSelectPage
{
}
