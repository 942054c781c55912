/*
 * Assembles the main scene for two single-artist editions from one generic routine. BuildSolenne
 * and BuildMirel pick the edition's own types, say how its sound component is wired, and then add
 * a welcome canvas. Build puts the services on one APP object, and creates the application
 * component after the parts its Wire call takes.
 */
using ArCommon;
using Korvit;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// The main scene of a single-artist edition ("solenne_main" at build index 1 after the splash,
/// "mirel_main" at build index 0): the application object and its services.
/// </summary>
public static class SingleArtistMainScene
{
    public const string SolenneName = "solenne_main";
    public const string MirelName = "mirel_main";

    public static void BuildSolenne(Scene scene, Velora.EditionSettings settings)
    {
        // The sources are passed by position, in the order Build lists them. The music setting
        // goes in as a function because the application object does not exist yet when the sound
        // component is wired; it is added afterwards.
        Build<Solenne.APP, Solenne.RuntimeData, Solenne.MainLogic, Solenne.AudioManager>(
            (audio, sources) => audio.Wire(sources[0], sources[1], sources[2], sources[3], () => Solenne.APP.Data.BgmEnabled), settings);
        EditionWelcome.Build(UiFactory.Canvas("Canvas").SceneObject, "Solenne", [("solenne", 11)]);
    }

    public static void BuildMirel(Scene scene, Velora.EditionSettings settings)
    {
        Build<Mirel.APP, Mirel.RuntimeData, Mirel.MainLogic, Mirel.AudioManager>(
            (audio, sources) => audio.Wire(sources[0], sources[1], sources[2], sources[3], () => Mirel.APP.Config.BGMEnabled), settings);
        EditionWelcome.Build(UiFactory.Canvas("Canvas").SceneObject, "Mirel", [("brannet", 7), ("lumoss", 6), ("dravik", 12)]);
    }

    /// <summary>The application object with its services, and the sound component with its four sources.</summary>
    private static void Build<TApp, TData, TLogic, TAudio>(Action<TAudio, SoundSource[]> wireAudio, Velora.EditionSettings settings)
        where TApp : SingleArtistApp<TApp, TData, TLogic, TAudio>, new()
        where TData : Component, IEditionRuntimeData, new()
        where TLogic : Component, new()
        where TAudio : Component, new()
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var data = services.AddComponent<TData>();
        var assets = services.AddComponent<ArAssetManager>();
        var msgCenter = services.AddComponent<MessageCenter>();
        var logic = services.AddComponent<TLogic>();
        var sounds = settings.Sounds;
        // The order is a contract with the wireAudio callbacks, which index 0 to 3: two one-shot
        // effects, then the two looping music tracks.
        var sources = new[]
        {
            Source(services, "TargetFound", sounds?.TargetFound, loop: false),
            Source(services, "VideoStarted", sounds?.VideoStarted, loop: false),
            Source(services, "BgmLong", sounds?.BgmLong, loop: true),
            Source(services, "BgmShort", sounds?.BgmShort, loop: true),
        };
        var audio = services.AddComponent<TAudio>(a => wireAudio(a, sources));
        // Comes after the services because Wire needs the finished instances.
        services.AddComponent<TApp>(app => app.Wire(config, data, assets, msgCenter, logic, audio));
        services.AddComponent<FrameRateTools>();
    }

    /// <summary>
    /// Gives the sound its own child object. A null path, from missing sound settings or an unset
    /// entry, leaves the source without a clip but still in the array, so the later indexes do not
    /// shift.
    /// </summary>
    private static SoundSource Source(SceneObject parent, string name, string? clipPath, bool loop)
    {
        var source = new SceneObject(name, parent).AddComponent<SoundSource>();
        source.Loop = loop;
        if (clipPath is not null)
            source.Clip = AudioClip.Load(clipPath);
        return source;
    }
}
