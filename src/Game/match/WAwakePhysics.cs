using Engine;

/// <summary>
/// Keeps every body awake while the match scene is loaded. A push against neighbours that sleep meets far more
/// resistance than against awake ones (a floor-9 block pushed with 3100 slides 2.7 units instead of 8.8 and stays
/// in the tower), so the match runs with sleeping off and restores the setting when it goes.
/// </summary>
public class WAwakePhysics : Component
{
    private bool previous = true;

    protected override void Awake()
    {
        previous = Physics.AllowSleeping;
        Physics.AllowSleeping = false;
    }

    protected override void OnDestroy() => Physics.AllowSleeping = previous;
}
