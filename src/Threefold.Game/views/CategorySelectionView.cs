using Pavo.Managers;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>The choice of icon category.</summary>
public class CategorySelectionView : BaseView
{
    /// <summary>Each set's "last played" mark, in the order of the sets.</summary>
    public SceneObject[] marks = [];

    public override void Show()
    {
        base.Show();
        // Only a set the player chose (the stored choice exists); a first visit marks none.
        var data = Manager.DataManager;
        var chosen = data != null && Runtime.Preferences.HasKey(DataManager.KCategory) ? data.Category : -1;
        for (var i = 0; i < marks.Length; i++) marks[i].SetActive(i == chosen);
    }

    public void OnSelectCategory(int categoryIndex)
    {
        var audio = Manager.AudioManager;
        audio?.PlaySound(audio.buttonClickClip);
        Manager.GamePlayManager!.MCategory = (CATEGORY)categoryIndex;
        Manager.DataManager!.Category = categoryIndex;
        Owner.SetActive(false);
        Manager.UiManager?.GetView<LevelSelectionView>()?.Show();
    }
}
