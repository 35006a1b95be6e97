/*
 * Rebuilds the preview under each spawn point: Load gathers the EnemyCreate components below this
 * object, empties each point and instantiates the prefab chosen by its enemy type. Clear only
 * empties the points. Both gather the list afresh first, so it follows points added or removed
 * since the last call.
 */
using Kinet.Game.Content;
using Kinet.Game.Enemy;

namespace Kinet.Game.Battle;

/// <summary>Authoring aid for level templates: previews each spawn point's enemy under the point.</summary>
public sealed class EnemyTool : Behaviour
{
    public List<EnemyCreate> enemyCreateList = new();

    public void Load()
    {
        Refresh();
        foreach (var point in enemyCreateList)
        {
            point.GameObject.Name = "Point";
            // Clearing comes before the prefab lookup, so repeated loads do not stack previews and
            // a point without a prefab is left empty.
            RemoveChildren(point.Transform);
            var template = LocalAssetMgr.Instance.Load_Prefab("LevelRole/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Enemy{0}", point.GetEnemyType()));
            if (template is null)
            {
                continue;
            }

            var preview = Object.Instantiate(template, point.Transform);
            preview.Transform.LocalPosition = Vector3.Zero;
            preview.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void Clear()
    {
        Refresh();
        foreach (var point in enemyCreateList)
        {
            RemoveChildren(point.Transform);
        }
    }

    private void Refresh()
    {
        enemyCreateList = GameObject.GetComponentsInChildren<EnemyCreate>().ToList();
    }

    private static void RemoveChildren(Transform t)
    {
        // Walks a copy, so destroying a child cannot disturb the enumeration.
        foreach (var child in t.Children.ToArray())
        {
            Object.DestroyImmediate(child.GameObject);
        }
    }
}
