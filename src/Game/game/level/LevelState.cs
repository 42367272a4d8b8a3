namespace TowerDefense.Level;

/// <summary>
/// The states of a level. The numbers matter: below 2 the waves have not started, 2 and 3 mean
/// they run, 4 and 5 mean the game is over.
/// </summary>
public enum LevelState
{
    Intro = 0,
    Building = 1,
    SpawningEnemies = 2,
    AllEnemiesSpawned = 3,
    Lose = 4,
    Win = 5,
}
