/*
 * Groups failures by number: 1 to 3 general, 101 to 105 manifests and packages, 201 a missing
 * bundle, from 1001 downloads. None must stay 0 so that a zeroed field reads as no error.
 */
namespace PetHouse.Content.Bundles;

/// <summary>Error codes of the bundle managers and the downloaders.</summary>
public enum emErrorCode
{
    None = 0,
    ParameterError = 1,
    TimeOut = 2,
    PreprocessError = 3,
    LoadMainManifestFailed = 101,
    LoadResourcesManiFestFailed = 102,
    LoadResourcesPackagesFailed = 103,
    LoadNewMainManifestFailed = 104,
    LoadNewResourcesManiFestFailed = 105,
    NotFindAssetBundle = 201,
    InvalidURL = 1001,
    ServerNoResponse = 1002,
    DownloadFailed = 1003,
    DownloadMainConfigFileFailed = 1004,
    DownloadAssetBundleFailed = 1005,
    InvalidPackageName = 2001,
}
