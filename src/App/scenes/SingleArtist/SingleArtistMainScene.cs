/*
 * Assembles the main scene of either single-artist edition. The public method for an edition
 * registers its target component, describes its albums and calls the generic Build, which creates
 * cameras, services and canvases and returns them as a Built record. The edition then fills a
 * window array indexed by its own view ids, puts it into a UiManager and adds its ViewManager,
 * wired to the bottom bar, to the same object. Order matters throughout: each service is wired
 * with ones created before it, and the windows need the canvas, data and assets from Build.
 */
using ArCommon;
using Korvit;
using Platform.Audio;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// The main scene of a single-artist edition ("solenne_main" at build index 1 after the splash,
/// "mirel_main" at build index 0): the application object and its services, the default and AR
/// cameras with the edition's image targets, the windows by id, the bottom bar and its view manager,
/// and with the developer option the debug panel.
/// </summary>
public static class SingleArtistMainScene
{
    public const string SolenneName = Solenne.Consts.MAIN_SCENE;
    public const string MirelName = "mirel_main";

    public static void BuildSolenne(Scene scene, Velora.EditionSettings settings)
    {
        // Done before Build adds the archive loader, so the component type is already registered
        // when that loader starts to work.
        Solenne.VufPhotoVideoSolenne.RegisterWith(TargetComponentRegistry.Shared);
        var albums = new[] { new AlbumInfo("Solenne", "The first album of photo cards: eleven moments, each with its video.", Solenne.RuntimeData.solenne_images) };
        // The enabled check is passed as a lambda because the audio manager is wired before the
        // APP component exists; it reads the setting whenever it is called. Solenne keeps this
        // setting in its runtime data, Mirel in its config.
        var s = Build<Solenne.APP, Solenne.RuntimeData, Solenne.MainLogic, Solenne.AudioManager>(
            "solenne", albums, (audio, sources) => audio.Wire(sources[0], sources[1], sources[2], sources[3], () => Solenne.APP.Data.BgmEnabled), settings);
        // Sized by VideoPlayLandscape, the highest id used here; a window with a higher id would
        // be out of range until this line changes. Ids without a window stay null, so code that
        // looks up windows must allow for that.
        var windows = new BaseWindow?[(int)Solenne.SolenneViews.VideoPlayLandscape + 1];
        windows[(int)Solenne.SolenneViews.TermsOfUse] = SharedViews.Terms(s.Canvas, "Solenne");
        windows[(int)Solenne.SolenneViews.WarningsOfAR] = SharedViews.Warning(s.Canvas, "Solenne");
        windows[(int)Solenne.SolenneViews.DefaultView] = SolenneViews.DefaultView(s.Canvas, s.Data);
        windows[(int)Solenne.SolenneViews.MyAR] = SharedViews.MyAR(s.Canvas, s.Assets, 12, solenne: true);
        // Backdrop is looked up by the name Build gives it, so the two strings must stay the same.
        windows[(int)Solenne.SolenneViews.ARView] = ArViewLayout.Build<Solenne.ViewARView>(s.Canvas, "ARView", "Solenne AR", s.Canvas.FindChild("Backdrop"));
        windows[(int)Solenne.SolenneViews.Settings] = SharedViews.Settings<Solenne.ViewSettings>(s.Canvas, "Settings", "Terms of use", "Solenne photo cards AR");
        windows[(int)Solenne.SolenneViews.MyVideoPlay] = SharedViews.MyVideoPlay(s.Canvas, s.Config);
        windows[(int)Solenne.SolenneViews.DownloadVideo] = SharedViews.DownloadVideo(s.Canvas, s.Assets);
        windows[(int)Solenne.SolenneViews.Farstage] = SharedViews.Farstage(s.Canvas, "Solenne");
        windows[(int)Solenne.SolenneViews.VideoPlayLandscape] = LandscapePlayerLayout.Build(s.Canvas, Solenne.Consts.VideoPlayLandscape);
        // ARShop and AlbumDetails are Mirel's.
        var bar = BottomBars.Solenne(s.Canvas);
        var manager = Manager(windows);
        manager.AddComponent<Solenne.ViewManager>(v => v.Wire(bar));
        // With this option the scene gets a helper that knows the ids of the terms, the home
        // screen and the AR view; without it the component is not added at all.
        if (settings.OpenArView)
            manager.AddComponent<OpenArViewAtStart>(o => o.Wire((int)Solenne.SolenneViews.TermsOfUse, (int)Solenne.SolenneViews.DefaultView, (int)Solenne.SolenneViews.ARView));
        if (settings.DevTools)
            DebugPanels.Solenne(s.Overlay);
    }

    public static void BuildMirel(Scene scene, Velora.EditionSettings settings)
    {
        Mirel.VufPhotoVideo.RegisterWith(TargetComponentRegistry.Shared);
        // The order here becomes the order of PhotoSprites, and the shop passes its row number on
        // as the album index, so moving an entry changes which index means which album.
        var albums = new[]
        {
            new AlbumInfo("Brannet", "Seven cards from the Brannet sessions.", Mirel.RuntimeData.brannet_images),
            new AlbumInfo("Lumoss · Film", "Six cards shot on film, each in its frame.", Mirel.RuntimeData.lumoss_images),
            new AlbumInfo("Dravik", "Twelve cards from the Dravik tour.", Mirel.RuntimeData.dravix_images),
        };
        var s = Build<Mirel.APP, Mirel.RuntimeData, Mirel.MainLogic, Mirel.AudioManager>(
            "mirel", albums, (audio, sources) => audio.Wire(sources[0], sources[1], sources[2], sources[3], () => Mirel.APP.Config.BGMEnabled), settings);
        var windows = new BaseWindow?[(int)Mirel.MirelViews.DownloadVideo + 1];
        windows[(int)Mirel.MirelViews.TermsOfUse] = SharedViews.Terms(s.Canvas, "Mirel");
        windows[(int)Mirel.MirelViews.WarningsOfAR] = SharedViews.Warning(s.Canvas, "Mirel");
        windows[(int)Mirel.MirelViews.DefaultView] = MirelViews.DefaultView(s.Canvas, s.Data);
        windows[(int)Mirel.MirelViews.ARShop] = MirelViews.Shop(s.Canvas, s.Assets);
        // The 25 slots match the three albums together: 7 + 6 + 12. Another album or card means
        // raising this number, and the 12 for AlbumDetails if one album grows beyond it.
        windows[(int)Mirel.MirelViews.MyAR] = SharedViews.MyAR(s.Canvas, s.Assets, 25, solenne: false);
        windows[(int)Mirel.MirelViews.ARView] = ArViewLayout.Build<Mirel.ViewARView>(s.Canvas, "ARView", "Mirel AR", s.Canvas.FindChild("Backdrop"));
        windows[(int)Mirel.MirelViews.Settings] = SharedViews.Settings<Mirel.ViewSettings>(s.Canvas, "설정", "이용 약관", "Mirel photo cards AR");
        windows[(int)Mirel.MirelViews.AlbumDetails] = SharedViews.AlbumDetails(s.Canvas, 12);
        windows[(int)Mirel.MirelViews.MyVideoPlay] = SharedViews.MyVideoPlay(s.Canvas, s.Config);
        windows[(int)Mirel.MirelViews.DownloadVideo] = SharedViews.DownloadVideo(s.Canvas, s.Assets);
        var bar = BottomBars.Mirel(s.Canvas);
        var manager = Manager(windows);
        manager.AddComponent<Mirel.ViewManager>(v => v.Wire(bar));
        if (settings.OpenArView)
            manager.AddComponent<OpenArViewAtStart>(o => o.Wire((int)Mirel.MirelViews.TermsOfUse, (int)Mirel.MirelViews.DefaultView, (int)Mirel.MirelViews.ARView));
        if (settings.DevTools)
            DebugPanels.Mirel(s.Overlay);
    }

    /// <summary>One album as the scene sets it up: its title and description and its fixed targets.</summary>
    private sealed record AlbumInfo(string Title, string Description, string[] Images);

    /// <summary>What the edition-specific part of the scene builds on.</summary>
    private sealed record Built(AppConfig Config, SingleArtistRuntimeData Data, ArAssetManager Assets, SceneObject Canvas, SceneObject Overlay);

    /// <summary>
    /// Call this once the array is filled. The returned object also carries the edition's
    /// ViewManager and the optional start helper.
    /// </summary>
    private static SceneObject Manager(BaseWindow?[] windows)
    {
        var managerObject = new SceneObject("UiManager");
        managerObject.AddComponent<UiManager>(m => m.Windows = windows);
        return managerObject;
    }

    /// <summary>The services, the cameras, the card photos and the two canvases.</summary>
    private static Built Build<TApp, TData, TLogic, TAudio>(string edition, AlbumInfo[] albums, Action<TAudio, SoundSource[]> wireAudio, Velora.EditionSettings settings)
        where TApp : SingleArtistApp<TApp, TData, TLogic, TAudio>, new()
        where TData : SingleArtistRuntimeData, new()
        where TLogic : SingleArtistMainLogic, new()
        where TAudio : Component, new()
    {
        var mainCamera = new SceneObject("Main Camera");
        mainCamera.AddComponent<Camera>();
        var arCamera = new SceneObject("ARCamera");
        arCamera.AddComponent<Camera>();
        // Only the AR camera gets a tracker; the logic component receives both cameras.
        arCamera.AddComponent<CameraTracker>();

        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        // One list shared by two steps: Sprites adds each placeholder with its image name, and
        // CardPhotoLoader gets the same list to know which texture belongs to which name.
        var photos = new List<(string, Texture)>();
        var assets = services.AddComponent<ArAssetManager>(a => a.PhotoSprites = [.. albums.Select(album => Sprites(album, photos))]);
        var data = services.AddComponent<TData>(d => d.Wire(config, assets, settings.Album));
        var msgCenter = services.AddComponent<MessageCenter>();
        var logic = services.AddComponent<TLogic>(l => l.Wire(config, data, mainCamera, arCamera));
        var sounds = settings.Sounds;
        // The edition's wireAudio picks these by position, 0 to 3, so their order is part of the
        // contract. Without sound settings all four sources still exist, just without a clip, and
        // the indexes stay valid.
        var sources = new[]
        {
            Source(services, "TargetFound", sounds?.TargetFound, loop: false),
            Source(services, "VideoStarted", sounds?.VideoStarted, loop: false),
            Source(services, "BgmLong", sounds?.BgmLong, loop: true),
            Source(services, "BgmShort", sounds?.BgmShort, loop: true),
        };
        var audio = services.AddComponent<TAudio>(a => wireAudio(a, sources));
        // Comes after the parts it is wired with, since it takes config, data, assets, messages,
        // logic and audio as finished components.
        services.AddComponent<TApp>(app => app.Wire(config, data, assets, msgCenter, logic, audio));
        var downloads = services.AddComponent<CacheFileManager>();
        services.AddComponent<CardPhotoLoader>(p => p.Wire(data.AlbumUrlAsync, photos));
        services.AddComponent<EditionArchiveLoader>(l => l.Wire(edition, data.AlbumUrlAsync, arCamera, downloads));

        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Image(UiFactory.Fill(canvas.SceneObject, "Backdrop"), UiKit.Background).RaycastTarget = false;
        // The higher sort order puts this canvas above the windows; the debug panels go here.
        var overlay = UiFactory.Canvas("Overlay", sortOrder: 10);
        return new Built(config, data, assets, canvas.SceneObject, overlay.SceneObject);
    }

    /// <summary>An album's photos as plain placeholders that the photo loader fills.</summary>
    private static PhotoSprites Sprites(AlbumInfo album, List<(string, Texture)> photos)
    {
        // ToArray runs the selection exactly once, which matters because it also adds to photos; a
        // lazy sequence would add entries again each time it was read.
        var sprites = album.Images.Select(name =>
        {
            // At 2 by 3 pixels the placeholder already has a 2:3 shape, so a 240 wide photo is
            // laid out 360 high before the real picture arrives.
            var texture = new Texture(2, 3) { Name = name };
            texture.Fill(UiKit.Raised);
            photos.Add((name, texture));
            return texture;
        }).ToArray();
        return new PhotoSprites { title = album.Title, albumDesc = album.Description, sprites = sprites };
    }

    private static SoundSource Source(SceneObject parent, string name, string? clipPath, bool loop)
    {
        var source = new SceneObject(name, parent).AddComponent<SoundSource>();
        source.Loop = loop;
        // A null path is allowed and leaves the source without a clip.
        if (clipPath is not null)
            source.Clip = AudioClip.Load(clipPath);
        return source;
    }
}
