/*
 * Builds hostile text from a seeded random source and feeds it to the two parsers, collecting one
 * line per failing case instead of stopping. Listings and IndexFiles share a shape: each fourth
 * case is token soup from RandomText, the others are a valid sample damaged by Mutate. Parsed
 * results are then passed on to the code that would use them, so a value that parses but breaks
 * later also counts. One Random runs through a whole call, so case 500 depends on the draws of the
 * cases before it; replaying needs the same seed and the same samples in the same order, from case
 * 0.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Network;

namespace TeamFuzz;

/// <summary>
/// Throws random and mutated folder index pages at the listing parser and random and mutated cache index files at
/// the index reader. A case fails when anything throws; the cases come from a seed, so a failure can be replayed.
/// </summary>
public static class Fuzzer
{
    static readonly Uri Base = new("http://teams.test/liveries/");

    static readonly string[] Tokens =
    {
        "<a href=\"", "\"", ">", "</a>", "<A HREF=\"", "<img src=\"x.gif\">", "/", "?", "?C=N;O=D", "%", "%2F", "%2e%2e", "..",
        "%20", "%ZZ", "\\", "\0", "Parent Directory", "Name", "_car", ".png", ".jpg", "é", "\u202e", "\ud800", "<", "&amp;",
        "\n", " ", "http://other.test/", "file:///etc/passwd", "//evil.test/x.png", "a", "0",
    };

    static readonly string[] JsonTokens =
    {
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "1e999", "-0", "\"Uri\"", "\"name\"", "\"etag\"", "\"path\"",
        "\"http://h/a.png\"", "\"../../etc/passwd\"", "\"/tmp/x\"", "\"\\u0000\"", "\"\\ud800\"", "\ufeff", " ", "\n", "//", "/*",
    };

    /// <summary>
    /// Well-formed starting point for Mutate, with an escaped space in a key and a null etag, so
    /// that a few edits still leave much of the structure for the reader to work through.
    /// </summary>
    const string SampleIndex = """
        {
          "http://h/a.png": {
            "Uri": "http://h/a.png",
            "name": "a",
            "etag": "\"5-abc\"",
            "path": "/data/Cache/Teams/a.png"
          },
          "http://h/Thunder%20Bay_car.png": {
            "Uri": "http://h/Thunder%20Bay_car.png",
            "name": "Thunder Bay_car",
            "etag": null,
            "path": "/data/Cache/Teams/Thunder Bay_car.png"
          }
        }
        """;

    /// <summary>Runs <paramref name="cases"/> listing cases; returns the failures (case number and what was thrown).</summary>
    public static List<string> Listings(IReadOnlyList<string> pages, int cases, int seed)
    {
        var failures = new List<string>();
        var random = new Random(seed);
        for (int i = 0; i < cases; i++)
        {
            // Picking a page happens outside the try, so an empty pages list ends the run with an
            // exception at case 1 instead of being recorded.
            string page = i % 4 == 0 ? RandomText(random, Tokens, random.Next(1, 60)) : Mutate(random, pages[random.Next(pages.Count)], Tokens);
            try
            {
                // The loop sits inside the try so that exceptions raised while enumerating are
                // caught as well. Cases 0, 3, 6 and so on filter by extension, the rest pass null.
                foreach (var uri in NetworkManager.ParseApacheDirectoryIndex(Base, page, i % 3 == 0 ? new[] { ".png" } : null))
                {
                    if (!uri.IsAbsoluteUri || uri.Host != Base.Host) throw new InvalidOperationException($"a link left the server: {uri}");
                    TextureDownloader.NameOf(uri);
                }
            }
            catch (Exception e) { failures.Add($"listing case {i} (seed {seed}): {e.GetType().Name}: {e.Message}"); }
        }
        return failures;
    }

    /// <summary>Runs <paramref name="cases"/> index-file cases; returns the failures.</summary>
    public static List<string> IndexFiles(int cases, int seed)
    {
        var failures = new List<string>();
        var random = new Random(seed);
        for (int i = 0; i < cases; i++)
        {
            string text = i % 4 == 0 ? RandomText(random, JsonTokens, random.Next(1, 40)) : Mutate(random, SampleIndex, JsonTokens);
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            // GetBytes replaces lone surrogates with a valid sequence, so malformed bytes can only
            // come from this overwrite. The length check keeps an empty array from being indexed.
            if (i % 7 == 0 && bytes.Length > 0) bytes[random.Next(bytes.Length)] = (byte)random.Next(256); // broken UTF-8 too
            try
            {
                var outcome = CacheIndexFile.Parse(bytes, out var index, out var failure);
                if (outcome == CacheIndexFile.Outcome.Failed && failure == null) throw new InvalidOperationException("a failure without its reason");
                // Runs after a Failed outcome too, so Parse must hand back a non-null index in
                // that case or the case is recorded as a failure.
                foreach (var (uri, entry) in index)
                {
                    TextureDownloader.NameOf(uri);
                    _ = entry.name?.Length;
                }
            }
            catch (Exception e) { failures.Add($"index case {i} (seed {seed}): {e.GetType().Name}: {e.Message}"); }
        }
        return failures;
    }

    static string RandomText(Random r, string[] tokens, int count)
    {
        var b = new StringBuilder();
        // About one piece in five is a single character from 1 to 0x2FFF, the rest are whole
        // tokens; count is therefore pieces, not characters.
        for (int i = 0; i < count; i++) b.Append(r.Next(5) == 0 ? ((char)r.Next(1, 0x3000)).ToString() : tokens[r.Next(tokens.Length)]);
        return b.ToString();
    }

    static string Mutate(Random r, string seedText, string[] tokens)
    {
        var b = new StringBuilder(seedText);
        int edits = r.Next(1, 8);
        for (int k = 0; k < edits; k++)
        {
            // Recomputed for each edit because the length changes, and 0 once an earlier edit has
            // emptied the text.
            int at = b.Length == 0 ? 0 : r.Next(b.Length);
            switch (r.Next(7))
            {
                case 0: b.Insert(at, tokens[r.Next(tokens.Length)]); break;
                // Capped at the end of the text: with length 10, at 8 and a draw of 15, two
                // characters go.
                case 1: if (b.Length > 0) b.Remove(at, Math.Min(b.Length - at, r.Next(1, 20))); break;
                case 2: if (b.Length > 0) b[at] = (char)r.Next(0, 0x2000); break;
                case 3: b.Length = at; break; // truncated
                case 4: b.Insert(at, b.ToString(at, Math.Min(b.Length - at, r.Next(200)))); break; // a repeated slice
                case 5: b.Insert(at, new string('a', r.Next(1, 5000))); break; // a long name
                default: b.Insert(at, "<a href=\"" + new string('%', r.Next(60000, 70000)) + "\">x</a>"); break; // past any URL length
            }
        }
        return b.ToString();
    }
}
