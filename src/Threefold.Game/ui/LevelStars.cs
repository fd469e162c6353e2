/*
 * Shows up to three stars for the level of the enclosing LevelItem, read again on each enable;
 * without such a parent the level is 0.
 */
using Pavo.Managers;
using Threefold.Engine;

/// <summary>A star display inside a level button.</summary>
public class LevelStars : Component
{
    public int levelId;
    public SceneObject[] filledStars = [];

    protected override void OnEnabled()
    {
        levelId = Owner.GetComponentInParent<LevelItem>()?.id ?? 0;
        var data = Manager.DataManager!;
        for (var k = 0; k < 3 && k < filledStars.Length; k++) filledStars[k].SetActive(data.IsStarCollected(levelId, k));
    }
}
