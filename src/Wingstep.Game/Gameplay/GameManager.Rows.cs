using System.Numerics;
using Wingstep.Engine.Core;
using Wingstep.Engine.Routines;

// Building, retiring and recycling rows of spawners.
public sealed partial class GameManager
{
    private static readonly Vector3 Left = new(-1f, 0f, 0f);
    private static readonly Vector3 Right = new(1f, 0f, 0f);

    private const float RowSlideSpeed = 20f;

    public void CreateSpawner(Vector3 pos)
    {
        var pool = freeSpawners!;
        GameObject spawner;
        var reused = pool.Count > 0;
        if (reused)
        {
            spawner = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            spawner = World.Instantiate(spawnerTemplate, Vector3.Zero, Quaternion.Identity);
        }
        var controller = spawner.RequireComponent<SpawnerController>();
        if ((pos - Left).LengthSquared() < 1e-10f)
        {
            spawner.Transform.Position = randomLeftPosition;
            leftSpawnerList.Add(spawner);
            controller.planeMoveDirection = Left;
            randomLeftPosition.Z += 2f * jumpDistance;
        }
        else
        {
            spawner.Transform.Position = randomRightPosition;
            rightSpawnerList.Add(spawner);
            controller.planeMoveDirection = Right;
            randomRightPosition.Z += 2f * jumpDistance;
        }
        if (reused) controller.GetStarted();
    }

    public IEnumerator<Wait> MoveRowBack(GameObject rowSpawner)
    {
        if (!rowSpawner.Exists) yield break;
        while (true)
        {
            rowSpawner.Transform.Position += new Vector3(0f, 0f, -RowSlideSpeed) * Time.Delta;
            if (rowSpawner.Transform.Position.Z <= disappearZ) break;
            yield return Wait.NextFrame;
            if (!rowSpawner.Exists) yield break;
        }
        var children = rowSpawner.Children;
        while (children.Count > 0) children[^1].SetParent(null);
        var pool = freeSpawners!;
        if (!pool.Contains(rowSpawner) && pool.Count < maxFreeSpawners) pool.Add(rowSpawner);
        else World.Destroy(rowSpawner);
    }

    private void RetireOldestRow(bool left)
    {
        var list = left ? leftSpawnerList : rightSpawnerList;
        var index = left ? leftCount : rightCount;
        if (index >= list.Count || !list[index].Exists) return;
        var row = list[index];
        row.RequireComponent<SpawnerController>().stopRandom = true;
        StopPlanes(row);
        StartRoutine(MoveRowBack(row));
        if (left) leftCount++;
        else rightCount++;
    }

    // Pooled planes still hanging under the row are inactive and skipped.
    private static void StopPlanes(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.CompareTag("Plane")) obj.RequireComponent<PlaneController>().stopMoving = true;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) StopPlanes(children[i]);
    }
}
