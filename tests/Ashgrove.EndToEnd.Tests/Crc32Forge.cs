using Ashgrove.Shell.Update;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// Changes the last four bytes of a buffer so that its CRC-32 becomes a chosen value: what
/// anyone who can serve files can do, and why a CRC proves nothing about who made a file.
/// </summary>
internal static class Crc32Forge
{
    public static void Restore(byte[] bytes, uint wanted)
    {
        if (bytes.Length < 4) throw new ArgumentException("at least four bytes are needed", nameof(bytes));
        int at = bytes.Length - 4;
        // CRC-32 is affine in the message bits: solve for the 32 bits of the last four bytes.
        uint Crc(uint tail)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(at), tail);
            return GUtility.CrcHash(bytes);
        }
        uint baseline = Crc(0);
        var columns = new uint[32];
        for (int bit = 0; bit < 32; bit++) columns[bit] = Crc(1u << bit) ^ baseline;
        uint target = wanted ^ baseline;

        // Gaussian elimination over GF(2): rows are output bits, each with a mask of input bits.
        var rows = new (uint Inputs, bool Value)[32];
        for (int outBit = 0; outBit < 32; outBit++)
        {
            uint inputs = 0;
            for (int bit = 0; bit < 32; bit++)
            {
                if ((columns[bit] >> outBit & 1) != 0) inputs |= 1u << bit;
            }
            rows[outBit] = (inputs, (target >> outBit & 1) != 0);
        }
        var pivots = new int[32];
        int rank = 0;
        for (int bit = 0; bit < 32 && rank < 32; bit++)
        {
            int found = Array.FindIndex(rows, rank, r => (r.Inputs >> bit & 1) != 0);
            if (found < 0) continue;
            (rows[rank], rows[found]) = (rows[found], rows[rank]);
            for (int r = 0; r < 32; r++)
            {
                if (r != rank && (rows[r].Inputs >> bit & 1) != 0)
                    rows[r] = (rows[r].Inputs ^ rows[rank].Inputs, rows[r].Value ^ rows[rank].Value);
            }
            pivots[rank++] = bit;
        }
        uint tail = 0;
        for (int r = 0; r < rank; r++)
        {
            if (rows[r].Value) tail |= 1u << pivots[r];
        }
        if (Crc(tail) != wanted) throw new InvalidOperationException("no four bytes give that checksum");
    }
}
