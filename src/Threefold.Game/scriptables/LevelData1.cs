/// <summary>Another authoring form of the table; not read at run time.</summary>
public sealed class LevelData1
{
    public Dictionary<int, int> star3Time = new();
    public int[] star2Time = [];
    public int[] star1Time = [];
    public LevelDataConfig[] star0Time = [];
}
