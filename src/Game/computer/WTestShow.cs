using Engine;
using Engine.Input;
using Engine.Physics;

/// <summary>A bench for trying push forces: releasing digit key 1..9, 0 pushes block 0..8, 9 once along its forward axis.</summary>
public class WTestShow : Component
{
    private static readonly Key[] DigitKeys =
    {
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5,
        Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0,
    };

    public SceneObject?[] selectedBlock = new SceneObject?[10];
    public int[] power = new int[10];

    protected override void Update()
    {
        for (var i = 0; i < DigitKeys.Length; i++)
        {
            if (Input.GetKeyUp(DigitKeys[i], SceneObject.Scene))
                Push(i);
        }
    }

    private void Push(int i)
    {
        if (i >= selectedBlock.Length || i >= power.Length || !EngineObject.Alive(selectedBlock[i]))
        {
            Log.Info($"WTestShow on '{Name}': no block or force set for key {(i + 1) % 10}.");
            return;
        }
        var block = selectedBlock[i]!;
        block.GetComponent<Rigidbody>()?.AddForce(block.Transform.Forward * power[i], ForceMode.Force);
    }
}
