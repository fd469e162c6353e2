/*
 * Indexes the scene's views by runtime type on creation, then opens level selection or the main
 * menu as a flag in Globals directs. Showing, hiding and getting a view all use that index, so
 * they find nothing until OnCreated has filled it.
 */
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers;

/// <summary>Holds the scene's screens by their exact type and shows the first one.</summary>
public class UiManager : Manager
{
    public BaseView[] views = [];

    private readonly Dictionary<Type, BaseView> m_views = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var view in views)
        {
            if (view == null) continue;
            // Of two views with the same type, the first in the array is kept and the later one is
            // ignored.
            m_views.TryAdd(view.GetType(), view);
        }
        BaseView? first;
        if (Globals.backFromGamePlay)
        {
            // Cleared once read, so the next creation opens the main menu unless the flag is set
            // again.
            Globals.backFromGamePlay = false;
            first = GetView<LevelSelectionView>();
        }
        else
        {
            first = GetView<MainMenuView>();
        }
        first?.Show();
        if (Globals.reopenSettings)
        {
            Globals.reopenSettings = false;
            GetView<SettingsView>()?.Show();
        }
    }

    public void ShowView<T>() where T : BaseView
    {
        if (m_views.TryGetValue(typeof(T), out var view)) view.Show();
        else Log.Error("View " + typeof(T).FullName + " not found in view list.");
    }

    public void HideView<T>() where T : BaseView => HideView(typeof(T));

    public void HideView(Type viewType)
    {
        // A type with no view is passed over silently, whereas ShowView logs an error.
        if (m_views.TryGetValue(viewType, out var view)) view.Hide();
    }

    public T? GetView<T>() where T : BaseView => m_views.TryGetValue(typeof(T), out var view) ? (T)view : null;
}
