namespace Pulp.Game.Replays;

/// <summary>
/// A write-only stream into a <see cref="ReplayBytes"/>: Deflate packs straight into the recorder's
/// own buffer, so packing a round makes no array of its own.
/// </summary>
internal sealed class ReplayBytesStream(ReplayBytes into) : Stream
{
    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => into.Length;

    public override long Position
    {
        get => into.Length;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => into.Bytes(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer) => into.Bytes(buffer);

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
