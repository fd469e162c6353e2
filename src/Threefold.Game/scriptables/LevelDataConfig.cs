/// <summary>Star times of one level, in seconds of play.</summary>
public sealed class LevelDataConfig
{
    public int star3Time;
    public int star2Time;
    public int star1Time;
}
