// Which scenes are loaded through the addressing system: the settings asset (resource
// "AddressedAssetsGroupsConfig") and the empty configuration used when it is missing, so that
// every scene is then loaded as a built-in scene.
using System.Collections.Generic;
using Engine;

namespace Tiko.CrossPromotion;

public interface IAddressedAssetsGroupsConfig
{
    bool IncludeInBuildAsAddressed { get; }
    IReadOnlyList<string> SceneNamesIncludeInBuild { get; }
    IReadOnlyList<string> SceneNamesRemote { get; }
}

public sealed class AddressedAssetsGroupsConfig : SettingsAsset, IAddressedAssetsGroupsConfig
{
    public bool includeInBuildAsAddressed;
    public List<string> sceneNamesIncludeInBuild = new();
    public List<string> sceneNamesRemote = new();

    public bool IncludeInBuildAsAddressed => includeInBuildAsAddressed;
    public IReadOnlyList<string> SceneNamesIncludeInBuild => sceneNamesIncludeInBuild;
    public IReadOnlyList<string> SceneNamesRemote => sceneNamesRemote;
}

public sealed class NullAddressedAssetsGroupsConfig : IAddressedAssetsGroupsConfig
{
    public bool IncludeInBuildAsAddressed => false;
    public IReadOnlyList<string> SceneNamesIncludeInBuild { get; } = new List<string>();
    public IReadOnlyList<string> SceneNamesRemote { get; } = new List<string>();
}
