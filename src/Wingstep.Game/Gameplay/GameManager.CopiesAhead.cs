using Wingstep.Engine.Core;

// The objects a long run keeps adding, copied while the loading screen shows or the start screen waits for the first
// tap (a game started with "play again" goes straight from its loading screen into play).
public sealed partial class GameManager
{
    // Retired rows slide back longer the farther the player has come, so their planes, the rows and their gold keep
    // adding up in an endless run; about 200,000 frames (55 minutes) of play make 1,035 planes, 221 rows and 221 gold
    // pickups. These counts cover some 60 minutes; a longer run copies on demand from then on, as before.
    private const int PlanesAheadPerKind = 400;
    private const int RowsAhead = 256;
    private const int GoldAhead = 256;

    // Every jump places a row, new or from the pool, and the side's list keeps them all: 2,282 jumps in those 200,000
    // frames, so about 1,240 a side in the hour.
    private const int RowsPlacedAheadPerSide = 1_280;

    // A coin's burst plays for a second: an hour of autoplay had at most 5 playing at once.
    private const int BurstsAhead = 8;

    // The run's recording keeps every frame: room for the same hour, 24 bytes a frame (5 MB).
    private const int RecordedFramesAhead = 60 * 60 * 60;

    // Enough per frame to finish (1,712 copies, about 4.3 MB with their lists) within the second or more the loading
    // screen shows.
    private const int CopiesPerFrame = 32;

    private bool _waitingFrameSeen;
    private int _aheadStep;

    // What the copies bring along in play: every row launches planes with a routine and slides with another once
    // retired, every pickup cycles its colour with one and waits in the gold pool between uses, a burst waits in its
    // pool under the player, the game keeps every row placed in its lists, and a recorded run every frame.
    private void MakeRoomAhead()
    {
        World.Routines.EnsureRoom(World.Routines.Count + 2 * RowsAhead + GoldAhead);
        RowLaunches.MakeAhead(RowsAhead);
        (_rowSlides ??= new()).MakeAhead(RowsAhead);
        GoldColorCycles.MakeAhead(GoldAhead);
        GoldPool.MakeRoom(GoldAhead);
        playerController.BurstPool.MakeRoom(BurstsAhead);
        playerController.GameObject.EnsureChildRoom(playerController.GameObject.Children.Count + BurstsAhead);
        World.Recorder?.EnsureRoom(RecordedFramesAhead);
        leftSpawnerList.EnsureCapacity(leftSpawnerList.Count + RowsPlacedAheadPerSide);
        rightSpawnerList.EnsureCapacity(rightSpawnerList.Count + RowsPlacedAheadPerSide);
    }

    // Not in the first frame, whose work is the start-up's; then a share each frame until done or play begins.
    private void MakeCopiesAheadWhileWaiting()
    {
        if (!_waitingFrameSeen)
        {
            _waitingFrameSeen = true;
            return;
        }
        if (_aheadStep == 0 && World.CopiesAhead(planes[0]) == 0) MakeRoomAhead();
        var budget = CopiesPerFrame;
        while (budget > 0 && _aheadStep <= planes.Length + 2)
        {
            var (template, target) = _aheadStep < planes.Length ? (planes[_aheadStep], PlanesAheadPerKind)
                : _aheadStep == planes.Length ? (spawnerTemplate, RowsAhead)
                : _aheadStep == planes.Length + 1 ? (gold, GoldAhead) : (playerController.particle.GameObject, BurstsAhead);
            var count = Math.Min(budget, target - World.CopiesAhead(template));
            if (count <= 0)
            {
                _aheadStep++;
                continue;
            }
            World.MakeCopiesAhead(template, count);
            budget -= count;
        }
    }
}
