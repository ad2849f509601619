using System.Security.Cryptography;
using System.Text;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// A small file in the data folder that holds the player's records as this device last knew them, written before
/// each save. Its space is taken once, when the disk has room: two slots of fixed size are overwritten in place in
/// turn, so a later write needs no new space (a full disk cannot stop it) and a cut write leaves the other slot whole.
/// Each slot starts with a line "BCJ1 seq length sha256" and holds one JSON text.
/// </summary>
public sealed class SaveJournal(string path)
{
    public const string FileName = "save-journal.dat";
    private const int MinSlotBytes = 128 * 1024;
    private const int HeaderBytes = 128;

    public string Path { get; } = path;

    private long seq = -1;

    /// <summary>The newest whole slot's text; null when there is none (no file, or both slots damaged).</summary>
    public string? Read()
    {
        try
        {
            if (!File.Exists(Path)) return null;
            var bytes = File.ReadAllBytes(Path);
            int slot = SlotBytes(bytes.Length);
            (long Seq, string Text)? best = null;
            for (int i = 0; i < 2 && slot > 0; i++)
                if (ReadSlot(bytes.AsSpan(i * slot, slot)) is { } found && (best is null || found.Seq > best.Value.Seq)) best = found;
            seq = Math.Max(seq, best?.Seq ?? -1);
            return best?.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The save journal could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the text into the older slot and flushes it to the disk; false when it could not be kept.</summary>
    public bool Write(string text)
    {
        try
        {
            if (seq < 0) Read();
            var payload = Encoding.UTF8.GetBytes(text);
            long size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            int slot = SlotBytes(size);
            if (slot < HeaderBytes + payload.Length)
            {
                // A new or too small file takes its space now, filled for real (a sparse file would need space later).
                slot = Math.Max(MinSlotBytes, NextPowerOfTwo(HeaderBytes + payload.Length));
                Allocate(slot * 2L);
            }
            var next = seq + 1;
            var header = Encoding.ASCII.GetBytes($"BCJ1 {next} {payload.Length} {Convert.ToHexStringLower(SHA256.HashData(payload))}\n");
            using (var fs = new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.Read))
            {
                fs.Position = (next % 2) * slot;
                fs.Write(header);
                fs.Position = (next % 2) * slot + HeaderBytes;
                fs.Write(payload);
                fs.Flush(flushToDisk: true);
            }
            seq = next;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The save journal could not be written: " + e.Message);
            return false;
        }
    }

    private void Allocate(long bytes)
    {
        var old = File.Exists(Path) ? File.ReadAllBytes(Path) : Array.Empty<byte>();
        var temp = Path + ".new";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            var zeros = new byte[64 * 1024];
            for (long written = 0; written < bytes; written += zeros.Length) fs.Write(zeros, 0, (int)Math.Min(zeros.Length, bytes - written));
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        // The newest slot of the smaller file is not carried over: the write that follows replaces it.
        seq = Math.Max(seq, 0) + (old.Length > 0 ? 1 : 0);
    }

    private static int SlotBytes(long fileBytes) => fileBytes >= 2L * MinSlotBytes && fileBytes <= int.MaxValue ? (int)(fileBytes / 2) : 0;

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }

    private static (long Seq, string Text)? ReadSlot(ReadOnlySpan<byte> slot)
    {
        int end = slot[..HeaderBytes].IndexOf((byte)'\n');
        if (end < 0) return null;
        var parts = Encoding.ASCII.GetString(slot[..end]).Split(' ');
        if (parts.Length != 4 || parts[0] != "BCJ1" || !long.TryParse(parts[1], out var s) || !int.TryParse(parts[2], out var length)) return null;
        if (length < 0 || HeaderBytes + length > slot.Length) return null;
        var payload = slot.Slice(HeaderBytes, length);
        if (Convert.ToHexStringLower(SHA256.HashData(payload)) != parts[3]) return null;
        return (s, Encoding.UTF8.GetString(payload));
    }
}
