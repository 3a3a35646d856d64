using System.Diagnostics;
using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// How every screen creates its elements, with the defaults each primitive applies. Each new element is active.
/// The white sprite and the font come from the parent's <see cref="UiResources"/>: the tree's own, handed to its root.
/// </summary>
public static class UiKit
{
    /// <summary>System families tried, in order, when the game font asset is missing.</summary>
    public static readonly string[] SystemFontFamilies = { "Microsoft YaHei", "SimHei", "PingFang SC", "Noto Sans CJK SC", "Arial" };

    /// <summary>The game font asset (".ttf" or ".otf"), with "-Bold" after it for its bold face.</summary>
    public const string GameFontPath = "Fonts/GameFont";

    /// <summary>A new active element named <paramref name="name"/>, last child of <paramref name="parent"/>, local scale 1.</summary>
    public static Element Rect(string name, Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return new Element(name, parent);
    }

    /// <summary>Both anchors at <paramref name="anchor"/>; pivot, offset and size as given.</summary>
    public static Element Place(Element rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.Offset = position;
        rt.Size = size;
        return rt;
    }

    /// <summary>Covers the parent exactly: anchors (0, 0)–(1, 1), pivot (0.5, 0.5), insets 0.</summary>
    public static Element Stretch(Element rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetInsets(0f, 0f, 0f, 0f);
        return rt;
    }

    /// <summary>
    /// A list that scrolls inside <paramref name="viewport"/> (which should clip): a content element across the
    /// viewport's top whose children stack downwards <paramref name="spacing"/> apart at full width, 8 units in from
    /// its ends, growing with them, dragged and wheeled with the game's one feel of inertia.
    /// </summary>
    public static (Element Content, ScrollView Scroll) ScrollList(string name, Element viewport, float spacing)
    {
        var content = Rect(name, viewport);
        content.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Offset = Vector2.Zero;
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout());
        list.ChildAlignment = TextAnchor.UpperCenter;
        list.Spacing = spacing;
        list.SetPadding(0f, 0f, 8f, 8f);
        list.ControlChildWidth = true;
        list.ExpandChildWidth = true;
        list.ControlChildHeight = false;
        list.ExpandChildHeight = false;
        content.AddComponent(new FitToContentHeight());
        var scroll = viewport.AddComponent(new ScrollView
        {
            Content = content,
            Horizontal = false,
            Vertical = true,
            Inertia = true,
            DecelerationRate = 0.12f,
            ScrollSensitivity = 28f,
        });
        return (content, scroll);
    }

    /// <summary>An element with an image: the sprite (or the tree's <see cref="UiResources.White"/>), tinted; not receiving the pointer, aspect not preserved.</summary>
    public static Image Image(string name, Element parent, Sprite? sprite, UiColor color)
    {
        var image = Rect(name, parent).AddComponent(new Image());
        image.Sprite = sprite ?? parent.Resources.White;
        image.Color = color;
        image.ReceivesPointer = false;
        image.PreserveAspect = false;
        return image;
    }

    /// <summary>A bar of <paramref name="height"/> units along the whole top edge of <paramref name="panel"/>: the colour a panel speaks in.</summary>
    public static Image TopLine(Element panel, UiColor color, float height = 6f)
    {
        var line = Image("line", panel, null, color);
        line.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        line.Element.Pivot = new Vector2(0.5f, 1f);
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, height);
        return line;
    }

    /// <summary>An element with a label in the game font: no rich text, no wrapping, normal style, line spacing 1.</summary>
    public static Label Text(string name, Element parent, string content, int fontSize, UiColor color, TextAnchor anchor)
    {
        var label = Rect(name, parent).AddComponent(new Label());
        label.Font = parent.Resources.Font;
        label.Text = content;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = anchor;
        label.ReceivesPointer = false;
        label.RichText = false;
        label.HorizontalMode = HorizontalWrapMode.Overflow;
        label.FontStyle = FontStyle.Normal;
        label.LineSpacing = 1f;
        return label;
    }

    /// <summary>"path#2" (a face of a collection, as <see cref="FontConfigLookup"/> reports it) → (path, 2); a plain path is face 0.</summary>
    public static (string File, int Face) SplitFace(string lookup)
    {
        var hash = lookup.LastIndexOf('#');
        if (hash > 0 && int.TryParse(lookup.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var face))
            return (lookup[..hash], face);
        return (lookup, 0);
    }

    /// <summary>Asks fc-match for <paramref name="pattern"/>; with <paramref name="exact"/> only an installed family of that name counts.</summary>
    public static string? FontConfigLookup(string pattern, bool exact)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{family}\n%{index}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var lines = output.Split('\n');
            if (lines.Length < 2 || lines[0].Length == 0 || !File.Exists(lines[0]))
                return null;
            if (exact)
            {
                var family = pattern.Split(':')[0];
                if (lines[1].IndexOf(family, StringComparison.OrdinalIgnoreCase) < 0)
                    return null;
            }
            // A face of a collection is named with its index, so the loader can take that face out of the file.
            return lines.Length > 2 && lines[2] is { Length: > 0 } index && index != "0" ? lines[0] + "#" + index : lines[0];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
