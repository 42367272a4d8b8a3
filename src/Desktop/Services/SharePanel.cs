/*
 * Builds a share panel out of the game's own screen parts and keeps at most one open. Share closes
 * any earlier panel, lays out a new one under a full-screen overlay and wires its buttons to
 * closures holding that request's text, file and platform services. The buttons report back
 * through the status line, which is reached only while it is alive, since the panel may be gone by
 * then. Picture turns the shared file into a small sprite that owns its pixels.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Bastionfall.Engine.UI;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// The desktop's share sheet: a panel of the game's own with the picture, the subject and the
/// text, a "copy text" button (the clipboard) and a "show file" button (the folder holding the
/// file, in the desktop's file manager). A new share replaces an open panel.
/// </summary>
sealed class SharePanel : IShareSheet
{
    const int k_SortOrder = 900;
    const int k_PictureWidth = 384;

    SceneObject m_Root;
    UIText m_Status;

    public SharePanel(Func<PlatformServices> platform) => m_PlatformOf = platform;

    /// <summary>
    /// Called on each share and not in the constructor, so the platform services need not exist yet
    /// when the panel object is made.
    /// </summary>
    readonly Func<PlatformServices> m_PlatformOf;

    public void Share(ShareRequest request)
    {
        Close();
        var platform = m_PlatformOf();
        m_Root = ServiceWidgets.Overlay("Share panel", k_SortOrder, new Color(0f, 0f, 0f, 0.6f));
        var panel = ScreenParts.Image("Panel", m_Root.transform, ScreenParts.s_Panel);
        panel.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 520f));
        panel.cornerRadius = 10f;
        var p = panel.transform;

        var heading = ScreenParts.Text("Heading", p, "Share", 16f, TextAnchor.UpperLeft);
        heading.rect.Place(new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(300f, 22f));
        heading.color = new Color(0.7f, 0.72f, 0.78f);
        var subject = ScreenParts.Text("Subject", p, request.subject, 28f, TextAnchor.UpperLeft);
        subject.rect.Place(new Vector2(0f, 1f), new Vector2(20f, -38f), new Vector2(400f, 36f));

        // The first file alone is previewed and offered by "show file"; null means the request has
        // none.
        var file = request.files.Count > 0 ? request.files[0] : null;
        var picture = ScreenParts.Image("Picture", p, new Color(0.2f, 0.22f, 0.28f));
        picture.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(k_PictureWidth, 216f));
        picture.preserveAspect = true;
        // With no file, or one that cannot be read, the dark grey box stays as a placeholder.
        if (file is not null && Picture(file) is { } sprite)
        {
            picture.sprite = sprite;
            picture.color = Color.white;
        }

        var text = ScreenParts.Text("Text", p, request.text, 16f, TextAnchor.UpperLeft);
        text.rect.Place(new Vector2(0f, 1f), new Vector2(20f, -310f), new Vector2(400f, 80f));
        text.wrap = true;
        text.color = new Color(0.88f, 0.9f, 0.93f);

        m_Status = ScreenParts.Text("Status", p, file is null ? "" : Path.GetFileName(file), 14f, TextAnchor.MiddleLeft);
        m_Status.rect.Place(new Vector2(0f, 0f), new Vector2(20f, 76f), new Vector2(400f, 22f));
        m_Status.color = ScreenParts.s_Accent;

        var shareText = request.text;
        ServiceWidgets.Button("Copy text", p, "copy text", new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(130f, 40f), () =>
        {
            platform.clipboard?.SetText(shareText);
            SetStatus("The text is on the clipboard.");
        });
        var show = ServiceWidgets.Button("Show file", p, "show file", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(130f, 40f),
            () => ShowFile(platform, file));
        // Also keeps a null file away from ShowFile, where Path.GetFullPath would throw on it.
        show.interactable = file is not null;
        ServiceWidgets.Button("Close", p, "close", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(110f, 40f), Close);
    }

    void ShowFile(PlatformServices platform, string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        // The folder, not the file: a file manager shows it, and nothing is run.
        var opened = folder is not null && platform.addressOpener is { } opener && opener.Open(new Uri(folder + Path.DirectorySeparatorChar).AbsoluteUri);
        SetStatus(opened ? "Opened the folder holding " + Path.GetFileName(file) + "." : "The folder could not be opened: " + folder);
    }

    void SetStatus(string text)
    {
        if (EngineObject.IsAlive(m_Status))
            m_Status.text = text;
    }

    void Close()
    {
        // The panel may already have been destroyed from elsewhere, so only a live root is
        // destroyed; with no panel open this does nothing.
        if (EngineObject.IsAlive(m_Root))
            EngineObject.Destroy(m_Root);
        m_Root = null;
    }

    /// <summary>The PNG at <paramref name="path"/> as a sprite a few hundred pixels wide; null when it cannot be read.</summary>
    static unsafe Sprite Picture(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning($"[SHARE] The picture {path} could not be read for the share panel.");
            return null;
        }
        try
        {
            // Wider pictures shrink to 384 with their proportions kept: 1920 by 1080 gives 1080 *
            // 384 / 1920 = 216 rows. The division drops fractions, so 4000 by 5 would give 0 rows
            // without the floor of 1. Narrower pictures keep their size.
            if (image.Width > k_PictureWidth)
                Raylib.ImageResize(ref image, k_PictureWidth, Math.Max(1, image.Height * k_PictureWidth / image.Width));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Four bytes a pixel holds only after the conversion to RGBA above. The copy into
            // managed memory lets the sprite outlive the native image, which is freed in the
            // finally block.
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Sprite { name = "Shared picture", width = image.Width, height = image.Height, pixels = pixels };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
