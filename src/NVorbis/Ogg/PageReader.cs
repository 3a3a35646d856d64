/*
 * Splits an Ogg container into its logical streams and serves page headers and packets to their
 * stream readers. The base class finds and checks the next page and passes it to AddPage, which
 * parses it into the shared current-page properties and then notifies the stream reader for that
 * serial, which reads them back through IPageData. ReadPageAt instead returns to a known offset
 * and loads only the header, leaving GetPackets to load the data. Both paths overwrite the same
 * current-page state, so callers hold the lock from Lock to Release while they read a page and use
 * its values.
 */
using NVorbis.Contracts.Ogg;
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;

namespace NVorbis.Ogg
{
    class PageReader : PageReaderBase, IPageData
    {
        internal static Func<IPageData, int, IStreamPageReader> CreateStreamPageReader { get; set; } = (pr, ss) => new StreamPageReader(pr, ss);

        private readonly Dictionary<int, IStreamPageReader> _streamReaders = new Dictionary<int, IStreamPageReader>();
        private readonly Func<Contracts.IPacketProvider, bool> _newStreamCallback;
        private readonly object _readLock = new object();

        /// <summary>
        /// Where sequential reading resumes, kept apart from the stream's own position because
        /// ReadPageAt and GetPackets move that.
        /// </summary>
        private long _nextPageOffset;
        /// <summary>
        /// Whole size, header included, of the page last loaded by ReadPageAt; GetPackets needs it
        /// to read the data.
        /// </summary>
        private ushort _pageSize;
        Memory<byte>[] _packets;
        // a page read again by its offset lands here: only the current page's packets point into it
        byte[] _readBuf;
        /// <summary>
        /// Room for the largest header: 27 fixed bytes plus 255 segment sizes.
        /// </summary>
        readonly byte[] _hdrBuf = new byte[282];

        public PageReader(Stream stream, bool closeOnDispose, Func<Contracts.IPacketProvider, bool> newStreamCallback)
            : base(stream, closeOnDispose)
        {
            _newStreamCallback = newStreamCallback;
        }

        /// <summary>
        /// Sets the current-page properties from the header alone and returns the size of the whole
        /// page. The largest result is 27 + 255 + 255 * 255 = 65307, so the cast to ushort can't
        /// overflow. A null streamSerial takes the serial from the header.
        /// </summary>
        private ushort ParsePageHeader(byte[] pageBuf, int? streamSerial, bool? isResync)
        {
            var segCnt = pageBuf[26];
            var dataLen = 0;
            var pktCnt = 0;
            var isContinued = false;

            var size = 0;
            for (int i = 0, idx = 27; i < segCnt; i++, idx++)
            {
                var seg = pageBuf[idx];
                size += seg;
                dataLen += seg;
                // A segment below 255 ends a packet; 255 means the packet goes on in the next
                // segment. Sizes 255, 10, 255 give a packet of 265 bytes and an unfinished one of
                // 255, so pktCnt is 2, dataLen 520 and the return value 550.
                if (seg < 255)
                {
                    if (size > 0)
                    {
                        ++pktCnt;
                    }
                    size = 0;
                }
            }
            // Bytes left over here belong to a packet that runs on into a later page; it still
            // counts as a packet of this one.
            if (size > 0)
            {
                isContinued = pageBuf[segCnt + 26] == 255;
                ++pktCnt;
            }

            StreamSerial = streamSerial ?? BitConverter.ToInt32(pageBuf, 14);
            SequenceNumber = BitConverter.ToInt32(pageBuf, 18);
            PageFlags = (PageFlags)pageBuf[5];
            GranulePosition = BitConverter.ToInt64(pageBuf, 6);
            PacketCount = (short)pktCnt;
            IsResync = isResync;
            IsContinued = isContinued;
            PageOverhead = 27 + segCnt;
            return (ushort)(PageOverhead + dataLen);
        }

        /// <summary>
        /// The slices share dataBuffer rather than copy it, so they change if it is overwritten.
        /// packetCount has to come from the same segment table, counted by the same rule as in
        /// ParsePageHeader, or the array won't match.
        /// </summary>
        private static Memory<byte>[] ReadPackets(int packetCount, Span<byte> segments, Memory<byte> dataBuffer)
        {
            var list = new Memory<byte>[packetCount];
            var listIdx = 0;
            var dataIdx = 0;
            var size = 0;

            for (var i = 0; i < segments.Length; i++)
            {
                var seg = segments[i];
                size += seg;
                if (seg < 255)
                {
                    if (size > 0)
                    {
                        list[listIdx++] = dataBuffer.Slice(dataIdx, size);
                        dataIdx += size;
                    }
                    size = 0;
                }
            }
            if (size > 0)
            {
                list[listIdx] = dataBuffer.Slice(dataIdx, size);
            }

            return list;
        }

        /// <summary>
        /// Monitor lets the same thread enter again, so nested calls work as long as each Lock is
        /// paired with a Release.
        /// </summary>
        public override void Lock()
        {
            Monitor.Enter(_readLock);
        }

        protected override bool CheckLock()
        {
            return Monitor.IsEntered(_readLock);
        }

        /// <summary>
        /// Returns false when the calling thread doesn't hold the lock, where Monitor.Exit would
        /// throw.
        /// </summary>
        public override bool Release()
        {
            if (Monitor.IsEntered(_readLock))
            {
                Monitor.Exit(_readLock);
                return true;
            }
            return false;
        }

        protected override void SaveNextPageSearch()
        {
            // Runs before AddPage, so seeks made while the page is being handed out don't lose the
            // place.
            _nextPageOffset = StreamPosition;
        }

        protected override void PrepareStreamForNextPage()
        {
            SeekStream(_nextPageOffset);
        }

        protected override bool AddPage(int streamSerial, byte[] pageBuf, bool isResync)
        {
            // Relies on the stream still standing at the end of this page.
            PageOffset = StreamPosition - pageBuf.Length;
            ParsePageHeader(pageBuf, streamSerial, isResync);

            // if the page doesn't have any packets, we can't use it
            if (PacketCount == 0) return false;

            _packets = ReadPackets(PacketCount, new Span<byte>(pageBuf, 27, pageBuf[26]), new Memory<byte>(pageBuf, 27 + pageBuf[26], pageBuf.Length - 27 - pageBuf[26]));

            if (_streamReaders.TryGetValue(streamSerial, out var spr))
            {
                spr.AddPage();

                // if we've read the last page, remove from our list so cleanup can happen.
                // this is safe because the instance still has access to us for reading.
                if ((PageFlags & PageFlags.EndOfStream) == PageFlags.EndOfStream)
                {
                    _streamReaders.Remove(StreamSerial);
                }
            }
            else
            {
                var streamReader = CreateStreamPageReader(this, StreamSerial);
                streamReader.AddPage();
                // Registered before the callback runs, so further pages read from inside it reach
                // this same reader.
                _streamReaders.Add(StreamSerial, streamReader);
                if (!_newStreamCallback(streamReader.PacketProvider))
                {
                    // Returning false also makes the base class ignore this serial from now on.
                    _streamReaders.Remove(StreamSerial);
                    return false;
                }
            }
            return true;
        }

        public override bool ReadPageAt(long offset)
        {
            // make sure we're locked; no sense reading if we aren't
            if (!CheckLock()) throw new InvalidOperationException("Must be locked prior to reading!");

            // this should be safe; we've already checked the page by now

            if (offset == PageOffset)
            {
                // short circuit for when we've already loaded the page
                return true;
            }

            var hdrBuf = _hdrBuf;

            SeekStream(offset);
            var cnt = EnsureRead(hdrBuf, 0, 27);

            PageOffset = offset;
            if (VerifyHeader(hdrBuf, 0, ref cnt))
            {
                // don't read the whole page yet; if our caller is seeking, they won't need packets anyway
                _packets = null;
                // IsResync becomes null because a page read by offset says nothing about lost
                // sync; stream readers remember that themselves.
                _pageSize = ParsePageHeader(hdrBuf, null, null);
                return true;
            }
            return false;
        }

        protected override void SetEndOfStreams()
        {
            foreach (var kvp in _streamReaders)
            {
                kvp.Value.SetEndOfStream();
            }
            _streamReaders.Clear();
        }


        #region IPacketData

        public long PageOffset { get; private set; }

        public int StreamSerial { get; private set; }

        public int SequenceNumber { get; private set; }

        public PageFlags PageFlags { get; private set; }

        public long GranulePosition { get; private set; }

        public short PacketCount { get; private set; }

        public bool? IsResync { get; private set; }

        public bool IsContinued { get; private set; }

        public int PageOverhead { get; private set; }

        public Memory<byte>[] GetPackets()
        {
            if (!CheckLock()) throw new InvalidOperationException("Must be locked!");

            // Packets are already set after AddPage or an earlier call; null means ReadPageAt
            // loaded just the header.
            if (_packets == null)
            {
                if (_readBuf == null || _readBuf.Length < _pageSize)
                {
                    // Rounds up to a multiple of 8192 so that slightly larger pages can reuse the
                    // buffer: 5000 gives 8192, 9000 gives 16384.
                    _readBuf = new byte[(_pageSize + 8191) & ~8191];
                }
                var pageBuf = _readBuf;
                SeekStream(PageOffset);
                EnsureRead(pageBuf, 0, _pageSize);
                _packets = ReadPackets(PacketCount, new Span<byte>(pageBuf, 27, pageBuf[26]), new Memory<byte>(pageBuf, 27 + pageBuf[26], _pageSize - 27 - pageBuf[26]));
            }

            return _packets;
        }

        #endregion
    }
}
