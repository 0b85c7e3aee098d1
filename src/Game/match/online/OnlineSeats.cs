using Engine;
using Engine.Input;

/// <summary>
/// Gives an online match's seats their hands on one machine: the other machine's seat gets neither the pointer nor
/// the keys here, and this machine's seat is played by its player's pointer, keys and pad (the same gestures as in
/// a local match, through <paramref name="drive"/>) or, in an unattended run, by the stand-in player.
/// </summary>
public static class OnlineSeats
{
    /// <summary>Sets the seats up; returns the local seat's hand when a person (or the stand-in on the keys) plays it.</summary>
    public static WBlockDrag? Give(SceneObject managerObj, SceneObject? local, SceneObject? remote, WOnlineSession session, WGameManager manager, int seat, IHandDrive drive, IHandIntents? intents)
    {
        var seatSwitch = managerObj.GetComponent<WSeatSwitch>();
        var keys = managerObj.GetComponent<WBlockKeys>();
        var localHand = EngineObject.Alive(local) ? local.GetComponent<WBlockDrag>() : null;
        var remoteHand = EngineObject.Alive(remote) ? remote.GetComponent<WBlockDrag>() : null;
        Off(seatSwitch, remoteHand);
        var scripted = managerObj.Runtime.Input.Source as ScriptedInput;
        if (session.AutoPlay && session.AutoPlayKeys && scripted is null)
            managerObj.Runtime.Log.Warning("Online: the stand-in plays on the keys only in a headless run; it plays through intents.");
        var byKeys = session.AutoPlay && session.AutoPlayKeys && scripted is not null && localHand is not null;
        if (session.AutoPlay && !byKeys)
        {
            Off(seatSwitch, localHand);
            localHand = null;
        }
        if (localHand is not null)
            localHand.Drive = drive;
        if (keys is not null)
            keys.hands = localHand is null ? [] : [localHand];
        if (session.AutoPlay)
        {
            managerObj.AddComponent<WAutoPlayer>(a =>
            {
                a.gManager = manager;
                a.seat = seat;
                a.thinkSeconds = session.ThinkSeconds;
                if (byKeys)
                {
                    a.keys = scripted;
                    a.keyHand = keys;
                }
                else
                    a.hand = intents;
            });
        }
        return localHand;
    }

    private static void Off(WSeatSwitch? seatSwitch, WBlockDrag? hand)
    {
        if (hand is null)
            return;
        hand.Enabled = false;
        if (seatSwitch is null)
            return;
        if (seatSwitch.player1 == hand)
            seatSwitch.player1 = null;
        if (seatSwitch.player2 == hand)
            seatSwitch.player2 = null;
    }
}
