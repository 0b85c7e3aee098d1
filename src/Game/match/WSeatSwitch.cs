using Engine;

/// <summary>
/// Lets only the seat whose turn it is use the pointer: the first player's hand in free mode and on the first
/// player's turn, the second player's hand on the second player's turn, nobody's while the computer plays or once the match is over.
/// A hand is never switched off in the middle of a grab, so a held block always gets its gravity back.
/// </summary>
public class WSeatSwitch : Component
{
    public WBlockDrag? player1;

    public WBlockDrag? player2;

    protected override void Update()
    {
        var mode = WState.playMode;
        var holder = WState.playerAutority;
        // Once a result shows, nobody picks any more.
        var playing = GetComponent<WGameManager>() is not { IsOver: true };
        Apply(player1, playing && (mode == WState.EPlayMode.eFreeMode || holder == WState.PlayerAutority.eShot_1p));
        Apply(player2, playing && mode == WState.EPlayMode.e1Pvs2P && holder == WState.PlayerAutority.eShot_2p);
    }

    private static void Apply(WBlockDrag? hand, bool active)
    {
        if (!Alive(hand) || hand.Enabled == active)
            return;
        if (!active && hand.dragable)
            return;
        hand.Enabled = active;
    }
}
