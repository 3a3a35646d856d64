namespace Brassvale.Platform.Audio;

/// <summary>
/// A read-only view with its own position onto a seekable stream that several decoders read at once (the music's
/// player, a fresh decoder for the loop, a length scan): each moves only its own place in the file.
/// </summary>
internal sealed class SharedReadStream : Stream
{
    private readonly Stream source;
    private long position;

    public SharedReadStream(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.CanRead || !source.CanSeek)
            throw new ArgumentException("a shared stream must be readable and seekable", nameof(source));
        this.source = source;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length
    {
        get
        {
            lock (source)
                return source.Length;
        }
    }

    public override long Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            position = value;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        lock (source)
        {
            source.Position = position;
            var read = source.Read(buffer);
            position += read;
            return read;
        }
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => Length + offset,
        };
        return position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
