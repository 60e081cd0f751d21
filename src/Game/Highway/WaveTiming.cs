using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// How a spawner paces its waves: how many objects a wave sends, the wait between two of them (at
/// a road speed of 10; a faster road shortens it), and the pause after a wave.
/// </summary>
public struct WaveTiming
{
    public int MinPerWave, MaxPerWave;
    public float MinSpawnWait, MaxSpawnWait;
    public float MinWaveWait, MaxWaveWait;

    public WaveTiming(int minPerWave, int maxPerWave, float minSpawnWait, float maxSpawnWait, float minWaveWait, float maxWaveWait)
    {
        MinPerWave = minPerWave; MaxPerWave = maxPerWave;
        MinSpawnWait = minSpawnWait; MaxSpawnWait = maxSpawnWait;
        MinWaveWait = minWaveWait; MaxWaveWait = maxWaveWait;
    }

    public readonly float NextSpawnWait(GameRandom random, float roadSpeed) => random.Range(MinSpawnWait, MaxSpawnWait) * (1f / roadSpeed) * 10f;

    public readonly int NextWaveSize(GameRandom random) => random.Range(MinPerWave, MaxPerWave);

    public readonly float NextWaveWait(GameRandom random) => random.Range(MinWaveWait, MaxWaveWait);
}
