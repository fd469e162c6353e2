using System.Globalization;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.SceneSetup;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.Views;

/// <summary>Hosts the level map.</summary>
public class LevelSelectionView : BaseView { }
