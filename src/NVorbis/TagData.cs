/*
 * Turns an array of NAME=value comments into a lookup from upper-cased name to a list of values in
 * input order. The constructor does the parsing; the named properties then query the result
 * through GetTagSingle, which picks the last value or joins them, or through GetTagMulti, which
 * returns the whole list. An absent name gives an empty string or an empty list, not null.
 */
using NVorbis.Contracts;
using System;
using System.Collections.Generic;
using System.Linq;

namespace NVorbis
{
    internal class TagData : ITagData
    {
        /// <summary>
        /// Shared by all failed lookups, so it has to stay empty.
        /// </summary>
        static IReadOnlyList<string> s_emptyList = new List<string>();

        Dictionary<string, IReadOnlyList<string>> _tags;

        public TagData(string vendor, string[] comments)
        {
            EncoderVendor = vendor;

            var tags = new Dictionary<string, IReadOnlyList<string>>();
            for (var i = 0; i < comments.Length; i++)
            {
                var parts = comments[i].Split('=');
                if (parts.Length == 1)
                {
                    // A comment without '=' becomes a name with an empty value, so parts[1] exists
                    // below.
                    parts = new[] { parts[0], string.Empty };
                }

                var bktIdx = parts[0].IndexOf('[');
                if (bktIdx > -1)
                {
                    // Moves the bracketed text into the value: for GENRE[abc]=x, bktIdx is 5 and
                    // the length 10 - 5 - 2 = 3 picks abc, giving "ABC: x". The - 2 leaves out
                    // both brackets, which relies on the closing one ending the name.
                    parts[1] = parts[0].Substring(bktIdx + 1, parts[0].Length - bktIdx - 2)
                                       .ToUpper(System.Globalization.CultureInfo.CurrentCulture)
                                     + ": "
                                     + parts[1];
                    // Cut only now, because the step above still reads the brackets from parts[0].
                    parts[0] = parts[0].Substring(0, bktIdx);
                }

                // GetTagMulti upper-cases its key the same way; the two must agree or lookups
                // miss.
                if (tags.TryGetValue(parts[0].ToUpperInvariant(), out var list))
                {
                    ((List<string>)list).Add(parts[1]);
                }
                else
                {
                    tags.Add(parts[0].ToUpperInvariant(), new List<string> { parts[1] });
                }
            }
            _tags = tags;
        }

        public string GetTagSingle(string key, bool concatenate = false)
        {
            var values = GetTagMulti(key);
            if (values.Count > 0)
            {
                if (concatenate)
                {
                    return string.Join(Environment.NewLine, values.ToArray());
                }
                // The last value wins: title=A followed by TITLE=B yields B.
                return values[values.Count - 1];
            }
            return string.Empty;
        }

        public IReadOnlyList<string> GetTagMulti(string key)
        {
            if (_tags.TryGetValue(key.ToUpperInvariant(), out var values))
            {
                return values;
            }
            return s_emptyList;
        }

        /// <summary>
        /// Hands out the internal dictionary itself, with its upper-case, bracket-free keys.
        /// </summary>
        public IReadOnlyDictionary<string, IReadOnlyList<string>> All => _tags;

        public string EncoderVendor { get; }

        public string Title => GetTagSingle("TITLE");

        public string Version => GetTagSingle("VERSION");

        public string Album => GetTagSingle("ALBUM");

        public string TrackNumber => GetTagSingle("TRACKNUMBER");

        public string Artist => GetTagSingle("ARTIST");

        public IReadOnlyList<string> Performers => GetTagMulti("PERFORMER");

        public string Copyright => GetTagSingle("COPYRIGHT");

        public string License => GetTagSingle("LICENSE");

        public string Organization => GetTagSingle("ORGANIZATION");

        public string Description => GetTagSingle("DESCRIPTION");

        public IReadOnlyList<string> Genres => GetTagMulti("GENRE");

        public IReadOnlyList<string> Dates => GetTagMulti("DATE");

        public IReadOnlyList<string> Locations => GetTagMulti("LOCATION");

        public string Contact => GetTagSingle("CONTACT");

        public string Isrc => GetTagSingle("ISRC");
    }
}
