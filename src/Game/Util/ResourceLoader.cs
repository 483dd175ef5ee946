using Engine;

/// <summary>Typed loads from the resource store that fail loudly when the resource is not there; the error carries the path as its file name.</summary>
public static class ResourceLoader
{
    const string NotFound = "...no file found - please check the configuration";

    public static Template LoadPrefab(string path) =>
        ResourceStore.Current.LoadTemplate(path) ?? throw new FileNotFoundException(NotFound, path);

    public static Material LoadMaterial(string path) =>
        ResourceStore.Current.LoadMaterial(path) ?? throw new FileNotFoundException(NotFound, path);

    public static AudioClip LoadAudioClip(string path) =>
        ResourceStore.Current.Load<AudioClip>(path) ?? throw new FileNotFoundException(path + NotFound, path);
}
