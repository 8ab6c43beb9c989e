// The one entry for files from cloud storage: the load set picks the storage service, which makes
// the request. Failures come back through the callbacks; retries belong to the callers.
using System;
using Engine;

namespace Tiko.ToolKit.Storage;

public static class FileLoader
{
    public enum LoadSet
    {
        Default = 0,
        SHELL = 1,
        AUDIO_LOADER = 5,
        CROSS_PROMO = 6,
    }

    public static StorageServiceBase GetStorageService(LoadSet loadSet) => loadSet switch
    {
        LoadSet.SHELL => Client.StorageServiceForShell,
        LoadSet.AUDIO_LOADER => Client.StorageServiceForAudioLoader,
        LoadSet.CROSS_PROMO => Client.StorageServiceForCrossPromo,
        _ => Client.StorageService,
    };

    public static void GetTextBlob(LoadSet set, Action<RestResponse> callback, string path) { Trace(nameof(GetTextBlob), set, path); GetStorageService(set).GetTextBlob(callback, path); }
    public static void GetJsonBlob<T>(LoadSet set, Action<IRestResponse<T>> callback, string path) { Trace(nameof(GetJsonBlob), set, path); GetStorageService(set).GetJsonBlob(callback, path); }
    public static void GetJsonArrayBlob<T>(LoadSet set, Action<IRestResponse<T[]>> callback, string path) { Trace(nameof(GetJsonArrayBlob), set, path); GetStorageService(set).GetJsonArrayBlob(callback, path); }
    public static void GetXmlBlob<T>(LoadSet set, Action<IRestResponse<T>> callback, string path) { Trace(nameof(GetXmlBlob), set, path); GetStorageService(set).GetXmlBlob(callback, path); }
    public static void GetImageBlob(LoadSet set, Action<IRestResponse<Texture2D>> callback, string path) { Trace(nameof(GetImageBlob), set, path); GetStorageService(set).GetImageBlob(callback, path); }
    public static void GetAudioBlob(LoadSet set, Action<IRestResponse<AudioClip>> callback, string path) { Trace(nameof(GetAudioBlob), set, path); GetStorageService(set).GetAudioBlob(callback, path); }
    public static void GetBlob(LoadSet set, Action<IRestResponse<byte[]>> callback, string path) { Trace(nameof(GetBlob), set, path); GetStorageService(set).GetBlob(callback, path); }

    public static void GetAssetBundle(LoadSet set, Action<IRestResponse<AssetBundle>> callback, string path) { Trace(nameof(GetAssetBundle), set, path); GetStorageService(set).GetAssetBundle(callback, path); }
    public static void GetAssetBundle(LoadSet set, Action<IRestResponse<AssetBundle>> callback, string path, uint crc) { Trace(nameof(GetAssetBundle), set, path, "; CRC: " + crc); GetStorageService(set).GetAssetBundle(callback, path, crc); }
    public static void GetAssetBundle(LoadSet set, Action<IRestResponse<AssetBundle>> callback, string path, uint version, uint crc) { Trace(nameof(GetAssetBundle), set, path, "; Version: " + version + "; CRC: " + crc); GetStorageService(set).GetAssetBundle(callback, path, version, crc); }
    public static void GetAssetBundle(LoadSet set, Action<IRestResponse<AssetBundle>> callback, string path, Hash128 hash, uint crc) { Trace(nameof(GetAssetBundle), set, path, "; Hash: " + hash + "; CRC: " + crc); GetStorageService(set).GetAssetBundle(callback, path, hash, crc); }
    public static void GetAssetBundle(LoadSet set, Action<IRestResponse<AssetBundle>> callback, string path, CachedAssetBundle cached, uint crc) { Trace(nameof(GetAssetBundle), set, path, "; CachedBundle: " + cached + "; CRC: " + crc); GetStorageService(set).GetAssetBundle(callback, path, cached, crc); }

    public static StorageRequest GetAssetBundleRequest(LoadSet set, string path, Hash128 hash, uint crc)
    {
        Trace(nameof(GetAssetBundleRequest), set, path, "; Hash: " + hash + "; CRC: " + crc);
        return GetStorageService(set).GetAssetBundleRequest(path, hash, crc);
    }

    private static void Trace(string operation, LoadSet set, string path, string more = "") =>
        StorageTrace.Log("FileLoader:", operation, "LoadSet: ", set.ToString(), "; Path: ", path, more);
}
