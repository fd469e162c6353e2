namespace Threefold.Engine;

/// <summary>Lets a component finish its own copy (values that reflection cannot see).</summary>
public interface ICopyHook
{
    void AfterCopy(Component copy, Func<object?, object?> redirect);
}
