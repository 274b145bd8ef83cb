using System.Globalization;
using System.Numerics;
using Tamlo;
using Wingstep.Engine.Core;
using Wingstep.Engine.Platform;
using Wingstep.Engine.Ui;

/// <summary>
/// The share panel: shows the last game's picture, saves it as a PNG or its clip as an animated GIF (written off
/// the main thread, with progress on the panel) and hands the file with the score message to the share sheet.
/// </summary>
public sealed class ShareUIController : Component
{
    public FrameImage? ImgTex;
    public FrameClip? AnimClip;

    /// <summary>The share message; {0} is the score.</summary>
    public string shareMessage = "I scored {0} in Wingstep!";

    public Picture preview = null!;

    /// <summary>The backing around the picture, which takes the picture's shape.</summary>
    public Image previewFrame = null!;
    public Button savePictureButton = null!;
    public Button saveClipButton = null!;
    public Label status = null!;

    /// <summary>Shows the message that goes with a shared file.</summary>
    public Label message = null!;

    /// <summary>Shown while a file is being written.</summary>
    public GameObject progressBar = null!;

    /// <summary>The part of the bar that fills with the export's progress; its full width is its size when the scene starts.</summary>
    public Image progressFill = null!;

    // The room the picture has on the card: a portrait window's frame fills its height, a wide one's its width.
    private static readonly Vector2 PreviewRoom = new(760f, 452f);
    private const float FrameBorder = 8f;

    private ShareExport? _export;
    private string _exportKind = "";
    private float _fullWidth;
    private bool _shared;
    private FrameImage? _shownPicture;

    /// <summary>The export running or last finished; null before the first save.</summary>
    public ShareExport? CurrentExport => _export;

    public string ShareText => string.Format(CultureInfo.InvariantCulture, shareMessage, ScoreManager.Instance.Score);

    public void SavePicture()
    {
        if (ImgTex is not { } picture || IsBusy) return;
        Begin(World.Platform.Sharing.SavePicture(picture), "picture");
    }

    public void SaveClip()
    {
        if (AnimClip is not { } clip || IsBusy) return;
        Begin(World.Platform.Sharing.SaveClip(clip), "GIF");
    }

    private bool IsBusy => _export is { IsDone: false };

    // The frame around the picture takes its shape, so a wide window's picture is not a strip in a portrait frame.
    private void FitPreview(FrameImage picture)
    {
        var scale = MathF.Min(PreviewRoom.X / picture.Width, PreviewRoom.Y / picture.Height);
        preview.Size = new Vector2(picture.Width * scale, picture.Height * scale);
        previewFrame.Size = preview.Size + new Vector2(2f * FrameBorder);
    }

    protected override void OnStarted()
    {
        _fullWidth = progressFill.Size.X;
        progressBar.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // A new game's picture starts the panel afresh.
        if (!ReferenceEquals(_shownPicture, ImgTex))
        {
            _shownPicture = ImgTex;
            preview.Source = ImgTex;
            if (ImgTex is { } picture) FitPreview(picture);
            message.Text = ShareText;
            _export = null;
            status.Text = ImgTex is null ? "Nothing was captured in this game." : "";
            progressBar.SetActive(false);
        }
        savePictureButton.Interactable = ImgTex is not null && !IsBusy;
        saveClipButton.Interactable = AnimClip is not null && !IsBusy;
        if (_export is not { } export) return;
        if (!export.IsDone)
        {
            ShowProgress(export.Progress);
            return;
        }
        if (_shared) return;
        _shared = true;
        progressBar.SetActive(false);
        if (export.Path is { } path)
        {
            World.Platform.Sharing.ShareFile(path, ShareText);
            status.Text = "Saved " + Path.GetFileName(path);
        }
        else
        {
            status.Text = "Could not save the " + _exportKind + ": " + export.Error;
        }
    }

    private void Begin(ShareExport export, string kind)
    {
        _export = export;
        _exportKind = kind;
        _shared = false;
        ShowProgress(0f);
    }

    private void ShowProgress(float progress)
    {
        progressBar.SetActive(true);
        progressFill.Size = new Vector2(MathF.Max(1f, _fullWidth * progress), progressFill.Size.Y);
        status.Text = string.Create(CultureInfo.InvariantCulture, $"Saving {_exportKind}… {(int)(progress * 100f)}%");
    }
}
