/// <summary>
/// Who holds the player's running speed. While any holder is on, the per-frame speed update by value is off;
/// each holder releases only its own hold, so a speed pad ending never frees a speed a wall still holds.
/// </summary>
public enum SpeedHolder
{
    /// <summary>Anything that called the plain <c>ChangeSpeedByObstacles</c>.</summary>
    Obstacle = 0,
    /// <summary>A wall drain (several can run at once; the hold ends with the last).</summary>
    Wall = 1,
    DamageZone = 2,
    Buff = 3,
    Jump = 4,
}
