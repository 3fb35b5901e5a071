/*
 * Stands in for a log file on disk. Streams from Open only write, and they append to one buffer
 * owned by the FakeDisk, which Text decodes as UTF-8. Full is looked up at each write, so
 * switching it also affects streams that are already open.
 */
namespace Timberhaul.Runtime.Tests.Logs;

/// <summary>A file's bytes in memory, and a switch that makes every write to it fail as on a full disk.</summary>
internal sealed class FakeDisk
{
    private readonly MemoryStream _content = new();

    public bool Full { get; set; }

    public string Text => System.Text.Encoding.UTF8.GetString(_content.ToArray());

    /// <summary>
    /// The path is ignored: a sink that reopens its file goes on after the bytes already written.
    /// </summary>
    public Stream Open(string path) => new AppendStream(this);

    private sealed class AppendStream : Stream
    {
        private readonly FakeDisk _disk;

        public AppendStream(FakeDisk disk) => _disk = disk;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before anything is copied, so a failed write leaves no partial line in Text.
            if (_disk.Full)
            {
                throw new IOException("No space left on device");
            }

            _disk._content.Write(buffer, offset, count);
        }

        /// <summary>
        /// Nothing is buffered here, so a failure can only come from Write.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
