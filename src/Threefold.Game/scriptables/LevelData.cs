/// <summary>Array form of the star-time table, kept for authoring; the game reads
/// <see cref="LevelTimeData"/>.</summary>
public sealed class LevelData
{
    public int[] star3Time = [];
    public int[] star2Time = [];
    public int[] star1Time = [];
}
