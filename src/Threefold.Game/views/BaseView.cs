using Threefold.Engine;

namespace Pavo.Views;

public interface IView
{
    void Init();
    void Show();
    void Hide();
}

/// <summary>A screen: shown and hidden by switching its own scene object.</summary>
public class BaseView : Component, IView
{
    public bool destroyOnHide;

    public virtual void Init() { }

    public virtual void Show() => Owner.SetActive(true);

    public virtual void Hide()
    {
        if (!destroyOnHide) Owner.SetActive(false);
    }

    public virtual void Show(object[] args) => Show();
}
