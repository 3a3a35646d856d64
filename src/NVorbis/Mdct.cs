/*
 * Computes the inverse MDCT in place, turning n/2 spectral values into n time-domain samples that
 * still need windowing and overlap-adding. The outer class keeps one worker per block size, so the
 * trigonometric and bit-reversal tables are built once and then reused. A transform folds the
 * input into a scratch array, runs butterfly passes in the caller's buffer, unscrambles back into
 * the scratch array, and finally writes the mirrored output over the buffer. The passes form a
 * fixed pipeline in which each relies on the layout left by the one before. The scratch array
 * belongs to the worker, so transforms of one size through the same instance must not overlap.
 */
using NVorbis.Contracts;
using System;
using System.Collections.Generic;

namespace NVorbis
{
    class Mdct : IMdct
    {
        const float M_PI = 3.14159265358979323846264f;

        /// <summary>
        /// Keyed by the full block size n. Entries are not evicted, so each distinct size keeps its
        /// tables for the lifetime of this object.
        /// </summary>
        Dictionary<int, MdctImpl> _setupCache = new Dictionary<int, MdctImpl>();

        /// <summary>
        /// sampleCount is the output length n, not the number of coefficients. Only the first n/2
        /// entries of samples are read as input, but all n are overwritten, so the array must hold
        /// at least n floats. The first call for a given size also pays for building its tables.
        /// </summary>
        public void Reverse(float[] samples, int sampleCount)
        {
            if (!_setupCache.TryGetValue(sampleCount, out var impl))
            {
                impl = new MdctImpl(sampleCount);
                _setupCache[sampleCount] = impl;
            }
            impl.CalcReverse(samples);
        }

        class MdctImpl
        {
            /// <summary>
            /// Block size n, its half, quarter and eighth, and _ld, which has to equal log2(n) for
            /// the pass counts and the bit reversal to fit the tables. The index arithmetic relies
            /// on n being a power of two.
            /// </summary>
            readonly int _n, _n2, _n4, _n8, _ld;

            /// <summary>
            /// Cosine and sine factors stored as adjacent pairs: _a drives the input fold and the
            /// butterflies, _b the final rotation, _c step 7. They are not changed after
            /// construction.
            /// </summary>
            readonly float[] _a, _b, _c;
            /// <summary>
            /// Offsets into the butterfly result, already multiplied by four because steps 4 to 6
            /// fetch four consecutive floats per entry.
            /// </summary>
            readonly ushort[] _bitrev;
            /// <summary>
            /// Scratch space of n/2 floats, overwritten by each transform; nothing in it carries
            /// over to the next call.
            /// </summary>
            readonly float[] _buf2;

            public MdctImpl(int n)
            {
                _n = n;
                _n2 = n >> 1;
                _n4 = _n2 >> 1;
                _n8 = _n4 >> 1;

                _ld = Utils.ilog(n) - 1;

                _buf2 = new float[_n2];

                // first, calc the "twiddle factors"
                _a = new float[_n2];
                _b = new float[_n2];
                _c = new float[_n4];
                int k, k2;
                for (k = k2 = 0; k < _n4; ++k, k2 += 2)
                {
                    // Pair k holds cos and -sin of 4*pi*k/n. Pair 0 is therefore (1, 0), and the
                    // pair at index n/8 has the angle pi/4, a fact step3_inner_s_loop_ld654
                    // depends on.
                    _a[k2] = (float)Math.Cos(4 * k * M_PI / n);
                    _a[k2 + 1] = (float)-Math.Sin(4 * k * M_PI / n);
                    // The factor .5 is folded into this table so that the last rotation also
                    // scales the output. The other tables have unit magnitude, so this is the
                    // place where the overall gain is set.
                    _b[k2] = (float)Math.Cos((k2 + 1) * M_PI / n / 2) * .5f;
                    _b[k2 + 1] = (float)Math.Sin((k2 + 1) * M_PI / n / 2) * .5f;
                }
                for (k = k2 = 0; k < _n8; ++k, k2 += 2)
                {
                    // Uses odd multiples of 2*pi/n, and only n/8 pairs, because step 7 handles two
                    // mirrored complex values with each pair.
                    _c[k2] = (float)Math.Cos(2 * (k2 + 1) * M_PI / n);
                    _c[k2 + 1] = (float)-Math.Sin(2 * (k2 + 1) * M_PI / n);
                }

                // now, calc the bit reverse table
                _bitrev = new ushort[_n8];
                for (int i = 0; i < _n8; ++i)
                {
                    // There are n/8 = 2^(_ld - 3) groups, hence _ld - 3 bits to reverse. For n =
                    // 256 that is 5 bits: i = 1 becomes 16, and the shift turns it into float
                    // offset 64. The largest offset is n/2 - 4, which must fit in a ushort.
                    _bitrev[i] = (ushort)(Utils.BitReverse((uint)i, _ld - 3) << 2);
                }
            }

            /// <summary>
            /// Works on the first n/2 floats of buffer while transforming and fills all n only in
            /// the last step. buffer and _buf2 take turns as source and destination, so a step can
            /// overwrite one array only after the previous step has moved its data to the other.
            /// </summary>
            internal void CalcReverse(float[] buffer)
            {
                float[] u, v;

                var buf2 = _buf2;

                // copy and reflect spectral data
                // step 0

                {
                    // buf2 is filled from the top down while the even-indexed coefficients are
                    // read upwards. For n = 256 this loop reads buffer[0], [2], ... [126] and
                    // fills buf2[127] down to buf2[64].
                    var d = _n2 - 2; // buf2
                    var AA = 0;     // A
                    var e = 0;      // buffer
                    var e_stop = _n2;// buffer
                    while (e != e_stop)
                    {
                        buf2[d + 1] = (buffer[e] * _a[AA] - buffer[e + 2] * _a[AA + 1]);
                        buf2[d] = (buffer[e] * _a[AA + 1] + buffer[e + 2] * _a[AA]);
                        d -= 2;
                        AA += 2;
                        e += 4;
                    }

                    // The odd-indexed coefficients are now read from the top down and negated. d
                    // and AA deliberately continue from the first loop, so the lower half of buf2
                    // gets the second half of the _a table; resetting either would break the fold.
                    e = _n2 - 3;
                    while (d >= 0)
                    {
                        buf2[d + 1] = (-buffer[e + 2] * _a[AA] - -buffer[e] * _a[AA + 1]);
                        buf2[d] = (-buffer[e + 2] * _a[AA + 1] + -buffer[e] * _a[AA]);
                        d -= 2;
                        AA += 2;
                        e -= 4;
                    }
                }

                // apply "symbolic" names
                u = buffer;
                // From here u is the caller's buffer and v the scratch array. The input has been
                // fully consumed by step 0, so u can be overwritten.
                v = buf2;

                // step 2

                {
                    // The twiddles are walked backwards, eight floats per turn, while the data
                    // offsets go forwards. Each turn handles two complex values, giving n/16 turns
                    // to cover a quarter block on each side.
                    var AA = _n2 - 8;    // A

                    var e0 = _n4;        // v
                    var e1 = 0;         // v

                    var d0 = _n4;        // u
                    var d1 = 0;         // u

                    while (AA >= 0)
                    {
                        float v40_20, v41_21;

                        // A butterfly between the upper and lower halves of v: sums go to the
                        // upper half of u, and differences, rotated by the twiddle, to the lower
                        // half.
                        v41_21 = v[e0 + 1] - v[e1 + 1];
                        v40_20 = v[e0] - v[e1];
                        u[d0 + 1] = v[e0 + 1] + v[e1 + 1];
                        u[d0] = v[e0] + v[e1];
                        u[d1 + 1] = v41_21 * _a[AA + 4] - v40_20 * _a[AA + 5];
                        u[d1] = v40_20 * _a[AA + 4] + v41_21 * _a[AA + 5];

                        v41_21 = v[e0 + 3] - v[e1 + 3];
                        v40_20 = v[e0 + 2] - v[e1 + 2];
                        u[d0 + 3] = v[e0 + 3] + v[e1 + 3];
                        u[d0 + 2] = v[e0 + 2] + v[e1 + 2];
                        u[d1 + 3] = v41_21 * _a[AA] - v40_20 * _a[AA + 1];
                        u[d1 + 2] = v40_20 * _a[AA] + v41_21 * _a[AA + 1];

                        AA -= 8;

                        d0 += 4;
                        d1 += 4;
                        e0 += 4;
                        e1 += 4;
                    }
                }

                // step 3

                // iteration 0
                step3_iter0_loop(_n >> 4, u, _n2 - 1 - _n4 * 0, -_n8);
                // The first pass treats the two halves of u separately, pairing values n/8 apart.
                // Offsets start at the last element of a block because these loops run downwards.
                step3_iter0_loop(_n >> 4, u, _n2 - 1 - _n4 * 1, -_n8);

                // iteration 1
                step3_inner_r_loop(_n >> 5, u, _n2 - 1 - _n8 * 0, -(_n >> 4), 16);
                // The second pass covers four blocks of n/8 floats, pairing values n/16 apart.
                // Halving the blocks doubles the twiddle stride, from 8 to 16.
                step3_inner_r_loop(_n >> 5, u, _n2 - 1 - _n8 * 1, -(_n >> 4), 16);
                step3_inner_r_loop(_n >> 5, u, _n2 - 1 - _n8 * 2, -(_n >> 4), 16);
                step3_inner_r_loop(_n >> 5, u, _n2 - 1 - _n8 * 3, -(_n >> 4), 16);

                // iterations 2 ... x
                var l = 2;
                // Each pass halves the block size k0 and doubles the block count lim, so k0 * lim
                // stays n/2. For n = 2048, _ld is 11 and this loop runs for l = 2 and 3; for n =
                // 256 it does not run at all.
                for (; l < (_ld - 3) >> 1; ++l)
                {
                    var k0 = _n >> (l + 2);
                    var k0_2 = k0 >> 1;
                    var lim = 1 << (l + 1);
                    for (int i = 0; i < lim; ++i)
                    {
                        step3_inner_r_loop(_n >> (l + 4), u, _n2 - 1 - k0 * i, -k0_2, 1 << (l + 3));
                    }
                }

                // iterations x ... end
                for (; l < _ld - 6; ++l)
                {
                    // Blocks are now short and numerous, so the nesting is swapped: the outer loop
                    // picks a position within the block and the inner one visits every block with
                    // the same twiddles. For n = 2048 and l = 4, k0 is 32, with 32 blocks and rlim
                    // = 2. Stopping at _ld - 6 leaves exactly three passes for the combined
                    // routine.
                    var k0 = _n >> (l + 2);
                    var k1 = 1 << (l + 3);
                    var k0_2 = k0 >> 1;
                    var rlim = _n >> (l + 6);
                    // Addition binds tighter than the shift, so this is 1 << (l + 1), the number
                    // of blocks.
                    var lim = 1 << l + 1;
                    var i_off = _n2 - 1;
                    var A0 = 0;

                    for (int r = rlim; r > 0; --r)
                    {
                        step3_inner_s_loop(lim, u, i_off, -k0_2, A0, k1, k0);
                        // One inner call uses four twiddle pairs spaced k1 apart and eight floats
                        // per half block, so both positions advance by that amount.
                        A0 += k1 * 4;
                        i_off -= 8;
                    }
                }

                // combine some iteration steps...
                step3_inner_s_loop_ld654(_n >> 5, u, _n2 - 1, _n);

                // steps 4, 5, and 6
                {
                    // The butterflies leave their results in bit-reversed order. This copies them
                    // back into v in natural order, which also frees the caller's buffer for the
                    // final output.
                    var bit = 0;

                    var d0 = _n4 - 4;    // v
                    var d1 = _n2 - 4;    // v
                    while (d0 >= 0)
                    {
                        int k4;

                        // Two table entries supply eight floats, four for the top of each half of
                        // v, and the order within each group is reversed. For n = 256, the second
                        // entry is 64 on the first turn, so u[64] to u[67] land in v[125], v[124],
                        // v[61] and v[60].
                        k4 = _bitrev[bit];
                        v[d1 + 3] = u[k4];
                        v[d1 + 2] = u[k4 + 1];
                        v[d0 + 3] = u[k4 + 2];
                        v[d0 + 2] = u[k4 + 3];

                        k4 = _bitrev[bit + 1];
                        v[d1 + 1] = u[k4];
                        v[d1] = u[k4 + 1];
                        v[d0 + 1] = u[k4 + 2];
                        v[d0] = u[k4 + 3];

                        d0 -= 4;
                        d1 -= 4;
                        bit += 2;
                    }
                }

                // step 7
                {
                    var c = 0;      // C
                    var d = 0;      // v
                    var e = _n2 - 4; // v

                    // Works in place from both ends of v towards the middle. d and e meet after
                    // n/32 turns, by which point c has used up the whole _c table.
                    while (d < e)
                    {
                        float a02, a11, b0, b1, b2, b3;

                        // Each value is combined with its mirror from the other end. All four
                        // inputs are read into locals before the writes below overwrite them.
                        a02 = v[d] - v[e + 2];
                        a11 = v[d + 1] + v[e + 3];

                        b0 = _c[c + 1] * a02 + _c[c] * a11;
                        b1 = _c[c + 1] * a11 - _c[c] * a02;

                        b2 = v[d] + v[e + 2];
                        b3 = v[d + 1] - v[e + 3];

                        v[d] = b2 + b0;
                        v[d + 1] = b3 + b1;
                        v[e + 2] = b2 - b0;
                        // The mirrored imaginary part has its sign flipped, unlike the three
                        // results above, so these four lines are not a plain sum and difference
                        // pair.
                        v[e + 3] = b1 - b3;

                        a02 = v[d + 2] - v[e];
                        a11 = v[d + 3] + v[e + 1];

                        b0 = _c[c + 3] * a02 + _c[c + 2] * a11;
                        b1 = _c[c + 3] * a11 - _c[c + 2] * a02;

                        b2 = v[d + 2] + v[e];
                        b3 = v[d + 3] - v[e + 1];

                        v[d + 2] = b2 + b0;
                        v[d + 3] = b3 + b1;
                        v[e] = b2 - b0;
                        v[e + 1] = b1 - b3;

                        c += 4;
                        d += 4;
                        e -= 4;
                    }
                }

                // step 8 + decode
                {
                    // Reads buf2 and _b from the top down while writing four quarters of the
                    // buffer at once: d0 and d2 climb, d1 and d3 descend.
                    var b = _n2 - 8; // B
                    var e = _n2 - 8; // buf2
                    var d0 = 0;     // buffer
                    var d1 = _n2 - 4;// buffer
                    var d2 = _n2;    // buffer
                    var d3 = _n - 4; // buffer
                    while (e >= 0)
                    {
                        float p0, p1, p2, p3;

                        p3 = buf2[e + 6] * _b[b + 7] - buf2[e + 7] * _b[b + 6];
                        p2 = -buf2[e + 6] * _b[b + 6] - buf2[e + 7] * _b[b + 7];

                        // Only n/2 results are distinct. The second quarter is the negated mirror
                        // of the first, and the fourth is the plain mirror of the third. For n =
                        // 256, p3 goes to [0] and, negated, to [127], while p2 goes to [128] and
                        // [255]. Overlap-adding with the neighbouring blocks cancels this
                        // aliasing.
                        buffer[d0] = p3;
                        buffer[d1 + 3] = -p3;
                        buffer[d2] = p2;
                        buffer[d3 + 3] = p2;

                        p1 = buf2[e + 4] * _b[b + 5] - buf2[e + 5] * _b[b + 4];
                        p0 = -buf2[e + 4] * _b[b + 4] - buf2[e + 5] * _b[b + 5];

                        buffer[d0 + 1] = p1;
                        buffer[d1 + 2] = -p1;
                        buffer[d2 + 1] = p0;
                        buffer[d3 + 2] = p0;


                        p3 = buf2[e + 2] * _b[b + 3] - buf2[e + 3] * _b[b + 2];
                        p2 = -buf2[e + 2] * _b[b + 2] - buf2[e + 3] * _b[b + 3];

                        buffer[d0 + 2] = p3;
                        buffer[d1 + 1] = -p3;
                        buffer[d2 + 2] = p2;
                        buffer[d3 + 1] = p2;

                        p1 = buf2[e] * _b[b + 1] - buf2[e + 1] * _b[b];
                        p0 = -buf2[e] * _b[b] - buf2[e + 1] * _b[b + 1];

                        buffer[d0 + 3] = p1;
                        buffer[d1] = -p1;
                        buffer[d2 + 3] = p0;
                        buffer[d3] = p0;

                        b -= 8;
                        e -= 8;
                        d0 += 4;
                        d2 += 4;
                        d1 -= 4;
                        d3 -= 4;
                    }
                }
            }

            /// <summary>
            /// First butterfly pass over one half of the data, in place. n is the count of complex
            /// pairs and must be a multiple of 4, since each turn unrolls four of them. k_off is
            /// negative and gives the distance to the partner value.
            /// </summary>
            void step3_iter0_loop(int n, float[] e, int i_off, int k_off)
            {
                var ee0 = i_off;        // e
                var ee2 = ee0 + k_off;  // e
                var a = 0;
                for (int i = n >> 2; i > 0; --i)
                {
                    float k00_20, k01_21;

                    k00_20 = e[ee0] - e[ee2];
                    k01_21 = e[ee0 - 1] - e[ee2 - 1];
                    e[ee0] += e[ee2];
                    e[ee0 - 1] += e[ee2 - 1];
                    e[ee2] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[ee2 - 1] = k01_21 * _a[a] + k00_20 * _a[a + 1];
                    a += 8;

                    k00_20 = e[ee0 - 2] - e[ee2 - 2];
                    k01_21 = e[ee0 - 3] - e[ee2 - 3];
                    e[ee0 - 2] += e[ee2 - 2];
                    e[ee0 - 3] += e[ee2 - 3];
                    e[ee2 - 2] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[ee2 - 3] = k01_21 * _a[a] + k00_20 * _a[a + 1];
                    a += 8;

                    k00_20 = e[ee0 - 4] - e[ee2 - 4];
                    k01_21 = e[ee0 - 5] - e[ee2 - 5];
                    e[ee0 - 4] += e[ee2 - 4];
                    e[ee0 - 5] += e[ee2 - 5];
                    e[ee2 - 4] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[ee2 - 5] = k01_21 * _a[a] + k00_20 * _a[a + 1];
                    a += 8;

                    k00_20 = e[ee0 - 6] - e[ee2 - 6];
                    k01_21 = e[ee0 - 7] - e[ee2 - 7];
                    e[ee0 - 6] += e[ee2 - 6];
                    e[ee0 - 7] += e[ee2 - 7];
                    e[ee2 - 6] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[ee2 - 7] = k01_21 * _a[a] + k00_20 * _a[a + 1];
                    a += 8;

                    ee0 -= 8;
                    ee2 -= 8;
                }
            }

            /// <summary>
            /// The same butterfly as step3_iter0_loop, with the twiddle stride k1 passed in so that
            /// later passes can skip through _a in larger steps. It finishes one block per call,
            /// and lim again counts complex pairs.
            /// </summary>
            void step3_inner_r_loop(int lim, float[] e, int d0, int k_off, int k1)
            {
                float k00_20, k01_21;

                var e0 = d0;            // e
                var e2 = e0 + k_off;    // e
                int a = 0;

                for (int i = lim >> 2; i > 0; --i)
                {
                    k00_20 = e[e0] - e[e2];
                    k01_21 = e[e0 - 1] - e[e2 - 1];
                    e[e0] += e[e2];
                    e[e0 - 1] += e[e2 - 1];
                    e[e2] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[e2 - 1] = k01_21 * _a[a] + k00_20 * _a[a + 1];

                    a += k1;

                    k00_20 = e[e0 - 2] - e[e2 - 2];
                    k01_21 = e[e0 - 3] - e[e2 - 3];
                    e[e0 - 2] += e[e2 - 2];
                    e[e0 - 3] += e[e2 - 3];
                    e[e2 - 2] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[e2 - 3] = k01_21 * _a[a] + k00_20 * _a[a + 1];

                    a += k1;

                    k00_20 = e[e0 - 4] - e[e2 - 4];
                    k01_21 = e[e0 - 5] - e[e2 - 5];
                    e[e0 - 4] += e[e2 - 4];
                    e[e0 - 5] += e[e2 - 5];
                    e[e2 - 4] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[e2 - 5] = k01_21 * _a[a] + k00_20 * _a[a + 1];

                    a += k1;

                    k00_20 = e[e0 - 6] - e[e2 - 6];
                    k01_21 = e[e0 - 7] - e[e2 - 7];
                    e[e0 - 6] += e[e2 - 6];
                    e[e0 - 7] += e[e2 - 7];
                    e[e2 - 6] = k00_20 * _a[a] - k01_21 * _a[a + 1];
                    e[e2 - 7] = k01_21 * _a[a] + k00_20 * _a[a + 1];

                    a += k1;

                    e0 -= 8;
                    e2 -= 8;
                }
            }

            void step3_inner_s_loop(int n, float[] e, int i_off, int k_off, int a, int a_off, int k0)
            {
                // The four twiddle pairs are constant for the whole call, so they are loaded once
                // here instead of being looked up for each block.
                var A0 = _a[a];
                var A1 = _a[a + 1];
                var A2 = _a[a + a_off];
                var A3 = _a[a + a_off + 1];
                var A4 = _a[a + a_off * 2];
                var A5 = _a[a + a_off * 2 + 1];
                var A6 = _a[a + a_off * 3];
                var A7 = _a[a + a_off * 3 + 1];

                float k00, k11;

                var ee0 = i_off;        // e
                var ee2 = ee0 + k_off;  // e

                for (int i = n; i > 0; --i)
                {
                    k00 = e[ee0] - e[ee2];
                    k11 = e[ee0 - 1] - e[ee2 - 1];
                    e[ee0] += e[ee2];
                    e[ee0 - 1] += e[ee2 - 1];
                    e[ee2] = k00 * A0 - k11 * A1;
                    e[ee2 - 1] = k11 * A0 + k00 * A1;

                    k00 = e[ee0 - 2] - e[ee2 - 2];
                    k11 = e[ee0 - 3] - e[ee2 - 3];
                    e[ee0 - 2] += e[ee2 - 2];
                    e[ee0 - 3] += e[ee2 - 3];
                    e[ee2 - 2] = k00 * A2 - k11 * A3;
                    e[ee2 - 3] = k11 * A2 + k00 * A3;

                    k00 = e[ee0 - 4] - e[ee2 - 4];
                    k11 = e[ee0 - 5] - e[ee2 - 5];
                    e[ee0 - 4] += e[ee2 - 4];
                    e[ee0 - 5] += e[ee2 - 5];
                    e[ee2 - 4] = k00 * A4 - k11 * A5;
                    e[ee2 - 5] = k11 * A4 + k00 * A5;

                    k00 = e[ee0 - 6] - e[ee2 - 6];
                    k11 = e[ee0 - 7] - e[ee2 - 7];
                    e[ee0 - 6] += e[ee2 - 6];
                    e[ee0 - 7] += e[ee2 - 7];
                    e[ee2 - 6] = k00 * A6 - k11 * A7;
                    e[ee2 - 7] = k11 * A6 + k00 * A7;

                    // Jumps a whole block, to the same position in the next one.
                    ee0 -= k0;
                    ee2 -= k0;
                }
            }

            /// <summary>
            /// Runs the last three butterfly passes together on groups of 16 floats. At these sizes
            /// the twiddle angles are multiples of pi/4, so most multiplications vanish. With n
            /// passed as blocksize/32, the n groups cover exactly the n/2 working floats.
            /// </summary>
            void step3_inner_s_loop_ld654(int n, float[] e, int i_off, int base_n)
            {
                var a_off = base_n >> 3;
                // The pair at offset n/8 has the angle pi/4, so this is about 0.7071 and serves as
                // both the cosine and the sine magnitude.
                var A2 = _a[a_off];
                var z = i_off;          // e
                var @base = z - 16 * n; // e

                while (z > @base)
                {
                    float k00, k11;

                    k00 = e[z] - e[z - 8];
                    k11 = e[z - 1] - e[z - 9];
                    e[z] += e[z - 8];
                    e[z - 1] += e[z - 9];
                    e[z - 8] = k00;
                    e[z - 9] = k11;

                    k00 = e[z - 2] - e[z - 10];
                    k11 = e[z - 3] - e[z - 11];
                    e[z - 2] += e[z - 10];
                    e[z - 3] += e[z - 11];
                    e[z - 10] = (k00 + k11) * A2;
                    e[z - 11] = (k11 - k00) * A2;

                    // Here the angle is pi/2, so the rotation is just a swap with one sign change.
                    // The subtraction for k00 is written the other way round to absorb that sign,
                    // and the 3*pi/4 case below does the same.
                    k00 = e[z - 12] - e[z - 4];
                    k11 = e[z - 5] - e[z - 13];
                    e[z - 4] += e[z - 12];
                    e[z - 5] += e[z - 13];
                    e[z - 12] = k11;
                    e[z - 13] = k00;

                    k00 = e[z - 14] - e[z - 6];
                    k11 = e[z - 7] - e[z - 15];
                    e[z - 6] += e[z - 14];
                    e[z - 7] += e[z - 15];
                    e[z - 14] = (k00 + k11) * A2;
                    e[z - 15] = (k00 - k11) * A2;

                    // The remaining two passes act on each half of the group independently, so
                    // they must follow all four butterflies above.
                    iter_54(e, z);
                    iter_54(e, z - 8);

                    z -= 16;
                }
            }

            /// <summary>
            /// Completes the last two passes on the eight floats ending at z, as a four-point
            /// complex transform that needs only additions and subtractions.
            /// </summary>
            private void iter_54(float[] e, int z)
            {
                float k00, k11, k22, k33;
                float y0, y1, y2, y3;

                k00 = e[z] - e[z - 4];
                y0 = e[z] + e[z - 4];
                y2 = e[z - 2] + e[z - 6];
                k22 = e[z - 2] - e[z - 6];

                e[z] = y0 + y2;
                e[z - 2] = y0 - y2;

                // Must be read before e[z - 3] and e[z - 7] are overwritten below; the statement
                // order throughout keeps reads ahead of writes to the same slot.
                k33 = e[z - 3] - e[z - 7];

                e[z - 4] = k00 + k33;
                e[z - 6] = k00 - k33;

                k11 = e[z - 1] - e[z - 5];
                y1 = e[z - 1] + e[z - 5];
                y3 = e[z - 3] + e[z - 7];

                e[z - 1] = y1 + y3;
                e[z - 3] = y1 - y3;
                e[z - 5] = k11 - k22;
                e[z - 7] = k11 + k22;
            }
        }
    }
}
