using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using TeamFuzz;

// Fuzzes the team-texture listing parser and the cache index reader.
// Usage: dotnet run -c Release --project tools/TeamFuzz -- [cases per kind, default 100000] [seed, default 1]
int cases = args.Length > 0 && int.TryParse(args[0], out int c) && c > 0 ? c : 100_000;
int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
var pages = new List<string>();
foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures"), "*.html")) pages.Add(File.ReadAllText(f));
var clock = Stopwatch.StartNew();
var failures = Fuzzer.Listings(pages, cases, seed);
Console.WriteLine($"listing pages: {cases} cases, {failures.Count} failures, {clock.Elapsed.TotalSeconds:0.0} s");
clock.Restart();
var indexFailures = Fuzzer.IndexFiles(cases, seed);
Console.WriteLine($"index files: {cases} cases, {indexFailures.Count} failures, {clock.Elapsed.TotalSeconds:0.0} s");
failures.AddRange(indexFailures);
foreach (var f in failures.GetRange(0, Math.Min(20, failures.Count))) Console.WriteLine(f);
return failures.Count == 0 ? 0 : 1;
