/*
 * Places rows of spawners alternately ahead of the player and takes the oldest ones away.
 * CreateSpawner draws a row from the class-wide pool or instantiates one; RetireOldestRow stops a
 * row and its planes, and a pooled routine then slides it back and returns it to the pool or
 * destroys it. The side lists only grow, with leftCount and rightCount marking the next row to
 * retire on each side.
 */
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
        // Here pos only selects the side: Left matches itself, while Right is a squared distance
        // of 4 away. The real position comes from the side's running one.
        if ((pos - Left).LengthSquared() < 1e-10f)
        {
            spawner.Transform.Position = randomLeftPosition;
            leftSpawnerList.Add(spawner);
            controller.planeMoveDirection = Left;
            // Each side advances two jumps so that the sides interleave: with a jumpDistance of 3,
            // left rows stand at z 3, 9, 15 and right rows at 6, 12, 18.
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

    private RoutinePool<RowSlideRoutine>? _rowSlides;

    /// <summary>
    /// Slides a retired row back to <c>disappearZ</c>, then frees its planes and pools or destroys the row. A reused
    /// body, as every jump retires a row.
    /// </summary>
    public IEnumerator<Wait> MoveRowBack(GameObject rowSpawner) => (_rowSlides ??= new()).Rent().Begin(this, rowSpawner);

    private sealed class RowSlideRoutine : ReusableRoutine
    {
        private GameManager _game = null!;
        private GameObject _row = null!;

        public RowSlideRoutine Begin(GameManager game, GameObject row)
        {
            _game = game;
            _row = row;
            return this;
        }

        public override bool MoveNext()
        {
            var row = _row;
            if (!row.Exists) return false;
            row.Transform.Position += new Vector3(0f, 0f, -RowSlideSpeed) * _game.Time.Delta;
            if (!(row.Transform.Position.Z <= _game.disappearZ)) return Yield(Wait.NextFrame);
            // Planes are detached before the row is pooled or destroyed, so they don't share its
            // fate. Each detachment shrinks the list, which ends the loop.
            var children = row.Children;
            while (children.Count > 0) children[^1].SetParent(null);
            var pool = freeSpawners!;
            // A limit of 0, set when reuseObjects is off, sends each row to destruction.
            if (!pool.Contains(row) && pool.Count < maxFreeSpawners) pool.Add(row);
            else _game.World.Destroy(row);
            return false;
        }

        protected override void OnEnded()
        {
            // Drops the references so that a pooled body doesn't keep a finished game or row
            // reachable.
            _game = null!;
            _row = null!;
        }
    }

    private void RetireOldestRow(bool left)
    {
        var list = left ? leftSpawnerList : rightSpawnerList;
        // The count doubles as an index because retired rows stay in the list. The first call, at
        // jump count 3, takes left row 0; count 4 takes right row 0.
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
