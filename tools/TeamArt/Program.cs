using System;
using System.IO;
using SkiaSharp;

// the path builder of newer Skia releases is not needed for a few fixed polygons
#pragma warning disable CS0618

namespace TeamArt;

/// <summary>
/// Draws the sample teams the game serves out of the box: for each team a logo and a livery named as the logo
/// with "_car". Liveries follow the car bodies' paint layout (image rows from the bottom): the right side in the
/// lowest quarter, the left side above it, the top from half-way to 0.95, the front and rear faces in the top strip.
/// Usage: dotnet run --project tools/TeamArt -- [output folder, default assets/teams]
/// </summary>
public static class Program
{
    record Team(string Name, SKColor Main, SKColor Accent, SKColor Trim, string Number, bool Jpeg);

    static readonly Team[] Teams =
    {
        new("Falcons", new SKColor(200, 30, 35), new SKColor(250, 250, 250), new SKColor(25, 25, 30), "7", false),
        new("Comets", new SKColor(25, 70, 190), new SKColor(255, 205, 30), new SKColor(240, 240, 245), "12", false),
        new("Vipers", new SKColor(30, 150, 60), new SKColor(20, 20, 20), new SKColor(220, 240, 90), "3", false),
        new("Glaciers", new SKColor(120, 205, 235), new SKColor(250, 250, 255), new SKColor(20, 60, 120), "21", false),
        new("Foxes", new SKColor(240, 120, 20), new SKColor(25, 25, 25), new SKColor(255, 240, 220), "9", true),
        new("Thunder Bay", new SKColor(110, 40, 160), new SKColor(255, 220, 40), new SKColor(245, 245, 245), "44", false),
    };

    const int LogoSize = 256, LiverySize = 512;

    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine("assets", "teams");
        string font = FindFont();
        Directory.CreateDirectory(output);
        using var typeface = SKTypeface.FromFile(font) ?? SKTypeface.Default;
        foreach (var team in Teams)
        {
            Save(Logo(team, typeface), Path.Combine(output, team.Name + ".png"), false);
            Save(Livery(team, typeface), Path.Combine(output, team.Name + "_car" + (team.Jpeg ? ".jpg" : ".png")), team.Jpeg);
        }
        Console.WriteLine($"{Teams.Length} teams written to {Path.GetFullPath(output)}");
        return 0;
    }

    static string FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string f = Path.Combine(dir.FullName, "assets", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(f)) return f;
        }
        return Path.Combine("assets", "fonts", "DejaVuSans-Bold.ttf");
    }

    static void Save(SKBitmap bitmap, string path, bool jpeg)
    {
        using (bitmap)
        using (var data = bitmap.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, jpeg ? 90 : 100))
            File.WriteAllBytes(path, data.ToArray());
    }

    static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    static SKBitmap Logo(Team team, SKTypeface typeface)
    {
        var bitmap = new SKBitmap(LogoSize, LogoSize, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        float c = LogoSize / 2f;
        using (var p = Fill(team.Trim)) canvas.DrawCircle(c, c, c - 4, p);
        using (var p = Fill(team.Main)) canvas.DrawCircle(c, c, c - 18, p);
        using (var p = new SKPaint { Color = team.Accent, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10 })
            canvas.DrawCircle(c, c, c - 34, p);
        // a chevron under the initials
        using (var p = Fill(team.Accent))
        using (var path = new SKPath())
        {
            path.MoveTo(c - 70, c + 40); path.LineTo(c, c + 80); path.LineTo(c + 70, c + 40);
            path.LineTo(c + 70, c + 58); path.LineTo(c, c + 98); path.LineTo(c - 70, c + 58); path.Close();
            canvas.DrawPath(path, p);
        }
        string initials = Initials(team.Name);
        using var font = new SKFont(typeface, initials.Length > 1 ? 92 : 120);
        using (var p = Fill(team.Accent)) canvas.DrawText(initials, c, c + 30, SKTextAlign.Center, font, p);
        return bitmap;
    }

    static string Initials(string name)
    {
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 ? $"{parts[0][0]}{parts[1][0]}" : name[..1];
    }

    static SKBitmap Livery(Team team, SKTypeface typeface)
    {
        const int S = LiverySize;
        var bitmap = new SKBitmap(S, S, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(team.Main);
        // the file's rows run from the top, the texture's v from the bottom: v a..b is y S(1-b)..S(1-a)
        float Y(float v) => S * (1 - v);

        // sides: a swept accent band rising towards the tail, the name and the number; the right side's nose is
        // at the right, the left side's at the left
        Side(canvas, team, typeface, Y(0.25f), Y(0f), noseRight: true);
        Side(canvas, team, typeface, Y(0.5f), Y(0.25f), noseRight: false);

        // top: twin stripes nose to tail along the middle (the car's right side is down)
        float top = Y(0.95f), bottom = Y(0.5f), mid = (top + bottom) / 2;
        using (var p = Fill(team.Accent))
        {
            canvas.DrawRect(0, mid - 30, S, 18, p);
            canvas.DrawRect(0, mid + 12, S, 18, p);
        }
        using (var p = Fill(team.Trim)) canvas.DrawRect(0, mid - 12, S, 24, p);
        // the number in a roundel on the bonnet, beside the stripes
        float cx = S * 0.78f, cy = (top + mid - 30) / 2, r = (mid - 30 - top) * 0.32f;
        using (var p = Fill(SKColors.White)) canvas.DrawCircle(cx, cy, r, p);
        using (var font = new SKFont(typeface, r * 1.1f))
        using (var p = Fill(SKColors.Black)) canvas.DrawText(team.Number, cx, cy + r * 0.38f, SKTextAlign.Center, font, p);

        // front and rear faces: the accent colour with a trim line
        using (var p = Fill(team.Accent)) canvas.DrawRect(0, 0, S, Y(0.95f), p);
        using (var p = Fill(team.Trim)) canvas.DrawRect(0, Y(0.95f) * 0.45f, S, Y(0.95f) * 0.2f, p);
        return bitmap;
    }

    static void Side(SKCanvas canvas, Team team, SKTypeface typeface, float top, float bottom, bool noseRight)
    {
        const int S = LiverySize;
        float h = bottom - top;
        float nose = noseRight ? S : 0, tail = noseRight ? 0 : S;
        using (var p = Fill(team.Accent))
        using (var path = new SKPath())
        {
            // a wedge from the nose, low, widening towards the tail
            path.MoveTo(nose, bottom - h * 0.25f);
            path.LineTo(tail, bottom - h * 0.75f);
            path.LineTo(tail, bottom - h * 0.45f);
            path.LineTo(nose, bottom - h * 0.12f);
            path.Close();
            canvas.DrawPath(path, p);
        }
        using (var p = Fill(team.Trim)) canvas.DrawRect(0, bottom - h * 0.1f, S, h * 0.1f, p);
        using var font = new SKFont(typeface, h * 0.28f);
        using (var p = Fill(team.Trim))
            canvas.DrawText(team.Name.ToUpperInvariant(), S / 2f, top + h * 0.42f, SKTextAlign.Center, font, p);
        // the number in a roundel near the door
        float cx = S * (noseRight ? 0.62f : 0.38f), cy = top + h * 0.62f;
        using (var p = Fill(SKColors.White)) canvas.DrawCircle(cx, cy, h * 0.2f, p);
        using var numberFont = new SKFont(typeface, h * 0.24f);
        using (var p = Fill(SKColors.Black)) canvas.DrawText(team.Number, cx, cy + h * 0.085f, SKTextAlign.Center, numberFont, p);
    }
}
