/// <summary>The boss arena: only the base behaviour; the fight itself runs when the player reaches the boss.</summary>
public class WinSegmentBossController : WinSegmentController
{
}
