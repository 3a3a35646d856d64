/*
 * Ties floors, residues, channel coupling and the inverse transform together to decode an audio
 * packet. Init reads the setup header and resolves each channel's floor and residue. DecodePacket
 * then unpacks the floors, decodes the residue, undoes the coupling, applies the floors and runs
 * the transform, working in place in the caller's buffers. That order is fixed: the packet is read
 * sequentially, and coupling was done on the residue before the floor was applied. Floor data and
 * flags are kept between calls, so one instance can decode only one packet at a time.
 */
using NVorbis.Contracts;
using System;

namespace NVorbis
{
    class Mapping : IMapping
    {
        IMdct _mdct;
        IFloorData[] _floorData;
        bool[] _noExecuteChannel;
        int[] _couplingAngle;
        int[] _couplingMangitude;
        IFloor[] _submapFloor;
        IResidue[] _submapResidue;
        IFloor[] _channelFloor;
        IResidue[] _channelResidue;

        /// <summary>
        /// Throws InvalidDataException on header values it rejects. Fields are read in stream
        /// order, so no read can be moved or skipped.
        /// </summary>
        public void Init(IPacket packet, int channels, IFloor[] floors, IResidue[] residues, IMdct mdct)
        {
            var submapCount = 1;
            if (packet.ReadBit())
            {
                submapCount += (int)packet.ReadBits(4);
            }

            // square polar mapping
            var couplingSteps = 0;
            if (packet.ReadBit())
            {
                couplingSteps = (int)packet.ReadBits(8) + 1;
            }

            // Just enough bits for the highest channel number. Six channels need 3 bits, which can
            // also hold 6 and 7, hence the range check below.
            var couplingBits = Utils.ilog(channels - 1);
            _couplingAngle = new int[couplingSteps];
            _couplingMangitude = new int[couplingSteps];
            for (var j = 0; j < couplingSteps; j++)
            {
                var magnitude = (int)packet.ReadBits(couplingBits);
                var angle = (int)packet.ReadBits(couplingBits);
                // A channel can't be coupled with itself. With a single channel no pair passes
                // this check, so a mono stream can't have coupling steps.
                if (magnitude == angle || magnitude > channels - 1 || angle > channels - 1)
                {
                    throw new System.IO.InvalidDataException("Invalid magnitude or angle in mapping header!");
                }
                _couplingAngle[j] = angle;
                _couplingMangitude[j] = magnitude;
            }

            if (0 != packet.ReadBits(2))
            {
                throw new System.IO.InvalidDataException("Reserved bits not 0 in mapping header.");
            }

            // Stays all zero when there is one submap, since the header then has no mux values and
            // each channel uses submap 0.
            var mux = new int[channels];
            if (submapCount > 1)
            {
                for (var c = 0; c < channels; c++)
                {
                    mux[c] = (int)packet.ReadBits(4);
                    if (mux[c] > submapCount)
                    {
                        throw new System.IO.InvalidDataException("Invalid channel mux submap index in mapping header!");
                    }
                }
            }

            _submapFloor = new IFloor[submapCount];
            _submapResidue = new IResidue[submapCount];
            for (var j = 0; j < submapCount; j++)
            {
                packet.SkipBits(8); // unused placeholder
                var floorNum = (int)packet.ReadBits(8);
                if (floorNum >= floors.Length)
                {
                    throw new System.IO.InvalidDataException("Invalid floor number in mapping header!");
                }
                var residueNum = (int)packet.ReadBits(8);
                if (residueNum >= residues.Length)
                {
                    throw new System.IO.InvalidDataException("Invalid residue number in mapping header!");
                }

                _submapFloor[j] = floors[floorNum];
                _submapResidue[j] = residues[residueNum];
            }

            _channelFloor = new IFloor[channels];
            _channelResidue = new IResidue[channels];
            for (var c = 0; c < channels; c++)
            {
                // Resolved once here so that DecodePacket needs no mux lookup. Channels may end up
                // sharing a floor instance, which is why Unpack is given the channel number.
                _channelFloor[c] = _submapFloor[mux[c]];
                _channelResidue[c] = _submapResidue[mux[c]];
            }

            _mdct = mdct;
        }

        /// <summary>
        /// Each buffer must hold at least blockSize values. The first half carries the residue and
        /// then the spectrum.
        /// </summary>
        public void DecodePacket(IPacket packet, int blockSize, int channels, float[][] buffer)
        {
            var halfBlockSize = blockSize >> 1;

            // read the noise floor data
            var floorData = _floorData ?? (_floorData = new IFloorData[_channelFloor.Length]);
            var noExecuteChannel = _noExecuteChannel ?? (_noExecuteChannel = new bool[_channelFloor.Length]);
            for (var i = 0; i < _channelFloor.Length; i++)
            {
                // The floors of all channels come before any residue in the packet, so this loop
                // must finish before residue decoding starts.
                floorData[i] = _channelFloor[i].Unpack(packet, blockSize, i);
                noExecuteChannel[i] = !floorData[i].ExecuteChannel;

                // pre-clear the residue buffers
                Array.Clear(buffer[i], 0, halfBlockSize);
            }

            // make sure we handle no-energy channels correctly given the couplings..
            for (var i = 0; i < _couplingAngle.Length; i++)
            {
                // Undoing the coupling can put sound into both channels even if only one had a
                // curve: magnitude 5 with angle 0 becomes 5 in both. So both are made to run.
                if (floorData[_couplingAngle[i]].ExecuteChannel || floorData[_couplingMangitude[i]].ExecuteChannel)
                {
                    floorData[_couplingAngle[i]].ForceEnergy = true;
                    floorData[_couplingMangitude[i]].ForceEnergy = true;
                }
            }

            // decode the submaps into the residue buffer
            for (var i = 0; i < _submapFloor.Length; i++)
            {
                for (var j = 0; j < _channelFloor.Length; j++)
                {
                    if (_submapFloor[i] != _channelFloor[j] || _submapResidue[i] != _channelResidue[j])
                    {
                        // the submap doesn't match, so this floor doesn't contribute
                        floorData[j].ForceNoEnergy = true;
                    }
                }

                _submapResidue[i].Decode(packet, noExecuteChannel, blockSize, buffer);
            }

            // inverse coupling
            for (var i = _couplingAngle.Length - 1; i >= 0; i--)
            {
                if (floorData[_couplingAngle[i]].ExecuteChannel || floorData[_couplingMangitude[i]].ExecuteChannel)
                {
                    var magnitude = buffer[_couplingMangitude[i]];
                    var angle = buffer[_couplingAngle[i]];

                    // we only have to do the first half; MDCT ignores the last half
                    for (var j = 0; j < halfBlockSize; j++)
                    {
                        float newM, newA;

                        var oldM = magnitude[j];
                        var oldA = angle[j];
                        // One output keeps the old magnitude, and the other is moved from it by
                        // the angle's size. The angle's sign picks which: (5, 2) becomes magnitude
                        // 5 and angle 3, (5, -2) becomes 3 and 5, (-5, 2) becomes -5 and -3, and
                        // (-5, -2) becomes -3 and -5.
                        if (oldM > 0)
                        {
                            if (oldA > 0)
                            {
                                newM = oldM;
                                newA = oldM - oldA;
                            }
                            else
                            {
                                newA = oldM;
                                newM = oldM + oldA;
                            }
                        }
                        else
                        {
                            if (oldA > 0)
                            {
                                newM = oldM;
                                newA = oldM + oldA;
                            }
                            else
                            {
                                newA = oldM;
                                newM = oldM - oldA;
                            }
                        }

                        // Written only after both results are known, as each may depend on both
                        // old values.
                        magnitude[j] = newM;
                        angle[j] = newA;
                    }
                }
            }

            // apply floor / dot product / MDCT (only run if we have sound energy in that channel)
            for (var c = 0; c < _channelFloor.Length; c++)
            {
                if (floorData[c].ExecuteChannel)
                {
                    // The floor must scale the spectrum before Reverse transforms the same buffer.
                    _channelFloor[c].Apply(floorData[c], blockSize, buffer[c]);
                    _mdct.Reverse(buffer[c], blockSize);
                }
                else
                {
                    // since we aren't doing the IMDCT, we have to explicitly clear the back half of the block
                    Array.Clear(buffer[c], halfBlockSize, halfBlockSize);
                }
            }
        }
    }
}
