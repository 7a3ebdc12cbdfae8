using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The child's album: the cakes they made, as photos pinned to a wall, newest first, with nothing to read.
/// A few photos hang large; the wall packs them smaller as it fills, up to every photo the album keeps.
/// A touch on a photo shows it big with sparkles round it; a touch anywhere puts it back. Home goes to the
/// menu. With no photo yet, one empty frame waits with a pale cake in it.
/// </summary>
[RequiredInScene(SceneNames.Album)]
public sealed class AlbumScene : Behaviour
{
    /// <summary>One photo on the wall, hidden; each photo is a copy of it. Its child "Picture" shows the photo.</summary>
    public GameObject? PhotoTemplate;
    /// <summary>The empty frame shown while the album has no photo.</summary>
    public GameObject? EmptyFrame;
    /// <summary>The big view: a veil over the wall, the frame, and the sparkles round it (hidden until a photo is touched).</summary>
    public GameObject? Big;
    public Image? BigPicture;
    public GameObject? BigFrame;
    public List<GameObject> Sparkles = new();
    public GameObject? btnHome;

    public const string PictureChild = "Picture";

    /// <summary>The wall's layouts, fewest photos first: columns, rows. The first that holds them all is used.</summary>
    private static readonly (int Columns, int Rows)[] Layouts = [(3, 2), (4, 3), (6, 4), (8, 6)];
    /// <summary>The area the wall fills, in canvas units (the view is 1500 by 1000), and its middle.</summary>
    public const float WallWidth = 1160f, WallHeight = 900f, WallMiddleX = 40f, WallMiddleY = -20f;
    /// <summary>A frame's share of its cell; the picture's share of its frame.</summary>
    public const float FrameShare = 0.86f, PictureShare = 0.77f;
    private const float TiltDegrees = 3f, PopSeconds = 0.25f, PopStagger = 0.03f;
    private const float BigSeconds = 0.3f, SparkleSeconds = 0.5f;

    private readonly List<GameObject> _shown = new();
    private IReadOnlyList<AlbumPhoto> _photos = [];
    private int _bigIndex = -1;

    /// <summary>The photos on the wall, newest first, as the album gave them.</summary>
    public IReadOnlyList<AlbumPhoto> Photos => _photos;

    /// <summary>The wall's photos in the order they hang (left to right, top row first).</summary>
    public IReadOnlyList<GameObject> Shown => _shown;

    /// <summary>The photo shown big, or -1.</summary>
    public int BigIndex => _bigIndex;

    /// <summary>Columns and rows of the wall for this many photos.</summary>
    public static (int Columns, int Rows) LayoutFor(int count)
    {
        foreach (var layout in Layouts)
            if (count <= layout.Columns * layout.Rows) return layout;
        return Layouts[^1];
    }

    protected override void Start()
    {
        Engine.Camera.Aspect = 1.5f;
        PhotoTemplate!.SetActive(false);
        Big!.SetActive(false);
        _photos = Engine.Services.Album.Photos();
        EmptyFrame!.SetActive(_photos.Count == 0);
        Hang();
    }

    private void Hang()
    {
        int count = Math.Min(_photos.Count, Album.Capacity);
        var (columns, rows) = LayoutFor(count);
        float cell = MathF.Min(WallWidth / columns, WallHeight / rows);
        int usedRows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            // A last row that is not full stands in the middle, as the rows above it do.
            int inRow = row == usedRows - 1 ? count - row * columns : columns;
            float x = WallMiddleX + (column - (inRow - 1) * 0.5f) * cell;
            float y = WallMiddleY + ((usedRows - 1) * 0.5f - row) * cell;
            var photo = PhotoTemplate!.Clone(PhotoTemplate.Parent);
            photo.Name = "Photo" + (i + 1);
            var t = photo.Transform;
            t.LocalPosition = new Vector3(x, y, 0f);
            t.LocalRotation = Angles.FromZ(TiltOf(i));
            var frame = photo.GetComponent<Image>()!;
            frame.Size = new Vector2(cell * FrameShare);
            var picture = photo.Find(PictureChild)!.GetComponent<Image>()!;
            picture.Sprite = _photos[i].Thumbnail;
            picture.Size = new Vector2(cell * FrameShare * PictureShare);
            int index = i;
            photo.GetComponent<Button>()!.OnClick = () => ShowBig(index);
            t.SetUniformScale(0f);
            photo.SetActive(true);
            t.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack).SetDelay(i * PopStagger);
            _shown.Add(photo);
        }
    }

    /// <summary>Each photo leans a little, one way or the other, as photos pinned by a child do.</summary>
    public static float TiltOf(int index) => (index % 3 - 1) * TiltDegrees * (index % 2 == 0 ? 1f : -1f);

    /// <summary>The photo big in the middle, with sparkles.</summary>
    public void ShowBig(int index)
    {
        if (_bigIndex >= 0 || index < 0 || index >= _shown.Count) return;
        _bigIndex = index;
        SoundManager.instance?.Play_StarParticle();
        BigPicture!.Sprite = _photos[index].Picture;
        Big!.SetActive(true);
        var frame = BigFrame!.Transform;
        frame.SetUniformScale(0.2f);
        frame.ScaleTo(1f, BigSeconds).SetEase(Ease.OutBack);
        for (int i = 0; i < Sparkles.Count; i++)
        {
            var sparkle = Sparkles[i].Transform;
            sparkle.SetUniformScale(0f);
            sparkle.ScaleTo(1f, SparkleSeconds).SetEase(Ease.OutBack).SetDelay(BigSeconds * 0.5f + i * 0.08f)
                .OnComplete(() => sparkle.ScaleTo(0.6f, SparkleSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
        }
    }

    /// <summary>The big photo goes back to the wall.</summary>
    [ButtonOperation(RequiredOn = nameof(Big))]
    public void CloseBig()
    {
        if (_bigIndex < 0) return;
        SoundManager.instance?.Play_BtnClick();
        foreach (var sparkle in Sparkles) sparkle.KillTweens();
        Big!.SetActive(false);
        _bigIndex = -1;
    }

    [ButtonOperation(RequiredOn = nameof(btnHome))]
    public void Home()
    {
        SoundManager.instance?.Play_BtnClick();
        Engine.LoadScene(SceneNames.MainMenu);
    }
}
