namespace Engine.Tests.Robustness;

/// <summary>
/// Mutated copies of a binary message, reproducible from the caller's seeded random: cut short, bytes overwritten,
/// bytes inserted or removed, a variable-length number made huge, or random bytes. The binary counterpart of
/// <see cref="Mutator"/>, for fuzzing the tower snapshot reader and the online match's messages.
/// </summary>
public static class ByteMutator
{
    public static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        switch (random.Next(6))
        {
            case 0:
                return source[..random.Next(source.Length + 1)];
            case 1:
                for (var i = random.Next(1, 6); i > 0 && bytes.Count > 0; i--)
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                break;
            case 2:
                bytes.Insert(random.Next(bytes.Count + 1), (byte)random.Next(256));
                break;
            case 3:
                if (bytes.Count > 0)
                    bytes.RemoveAt(random.Next(bytes.Count));
                break;
            case 4:
                bytes.InsertRange(random.Next(bytes.Count + 1), [0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
                break;
            default:
                var noise = new byte[random.Next(64)];
                random.NextBytes(noise);
                return noise;
        }
        return bytes.ToArray();
    }
}
