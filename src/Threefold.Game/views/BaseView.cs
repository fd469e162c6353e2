using Threefold.Engine;

namespace Pavo.Views;

/// <summary>A screen: shown and hidden by switching its own scene object.</summary>
public class BaseView : Component, IView
{
    public bool destroyOnHide;
    /// <summary>A whole screen rather than a card over one: it fades in over a picture of the
    /// screen it replaces (it is there, and takes presses, at once).</summary>
    public bool isScreen;

    public virtual void Init() { }

    public virtual void Show()
    {
        if (isScreen && !Owner.ActiveSelf) Runtime.Fade.Start();
        Owner.SetActive(true);
    }

    public virtual void Hide()
    {
        if (!destroyOnHide) Owner.SetActive(false);
    }

    public virtual void Show(object[] args) => Show();
}
