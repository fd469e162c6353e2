namespace Pavo.Views;

/// <summary>Hosts the level map.</summary>
public class LevelSelectionView : BaseView { }
