/// <summary>A unit of work handed to the main thread.</summary>
public interface IMainThreadTask
{
    void Run();
}
