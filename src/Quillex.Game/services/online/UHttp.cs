using System.Collections;
using System.Text;
using Quillex.Engine;

namespace Quillex.Game.Services.Online;

/// <summary>
/// Loads one picture or one text for its owner, from the web, from the device's cache of earlier
/// downloads, or from the game's packed resources, and reports the outcome as an event:
/// "http_locd_comleted" (a text read carries a <see cref="TxtEvent"/>; a picture read leaves the
/// picture in <see cref="texture"/>) or "http_locd_error". A read with the cache check takes the
/// cached copy when there is one and otherwise downloads the file and keeps it, so each promotion
/// picture is fetched once per device.
/// <para>
/// File names come from the configuration server. They are only ever names inside the cache
/// folder: a name with a path separator, "..", or any character outside the safe set ends the
/// read with "http_locd_error" and nothing is read or written. A download that is not a whole,
/// well-formed PNG is an error too, and is not kept.
/// </para>
/// </summary>
public class UHttp : EventDispatcher
{
    public static string EVENT_HTTP_LOCDCOMPLTE = "http_locd_comleted";
    public static string EVENT_HTTP_ERROR = "http_locd_error";
    public static int image = 1;
    public static int json = 2;

    public const string CacheFolder = "Resources";
    public const string TextLineEnd = "\n";

    /// <summary>The last picture loaded; none until a picture read completes.</summary>
    public Texture? texture;

    public Texture? GetTexture() => texture;

    /// <summary>Chooses where to read from and starts the read; web and cache reads complete in a later frame.</summary>
    public void Read(string FileName, int Type, bool check, bool isResources, string Path)
    {
        if (isResources)
        {
            if (Type == image) ReadResourcesImage(FileName);
            else if (Type == json) ReadResourcesJSON(FileName);
            return;
        }
        if (check)
        {
            if (Type == image)
            {
                if (CheckLocalFile(FileName)) StartCoroutine(ReadLocalImage(FileName), nameof(ReadLocalImage));
                else StartCoroutine(ReadWebImage(Path, FileName), nameof(ReadWebImage));
            }
            else if (Type == json)
            {
                if (CheckLocalFile(FileName)) StartCoroutine(GetLocalTxt(FileName), nameof(GetLocalTxt));
                else StartCoroutine(GetWebTxt(Path, FileName), nameof(GetWebTxt));
            }
            return;
        }
        // Without the check only texts are read; a picture read without it does nothing.
        if (Type != json) return;
        if (!string.IsNullOrEmpty(Path)) StartCoroutine(GetWebTxt(Path, FileName), nameof(GetWebTxt));
        else StartCoroutine(GetLocalTxt(FileName), nameof(GetLocalTxt));
    }

    /// <summary>Whether the cache holds the file; a missing cache folder is made (and holds nothing yet).</summary>
    public bool CheckLocalFile(string fileName)
    {
        var dir = GetLocalDataPath();
        if (dir.Length == 0) return false;
        if (!Directory.Exists(dir))
        {
            EnsureFolder(dir);
            return false;
        }
        var path = CacheNames.PathIn(dir, fileName);
        return path != null && File.Exists(path);
    }

    // ---- the sequences ----

    public IEnumerator ReadWebImage(string Path, string FileName)
    {
        string url = WebUrl(Path, FileName, GameData.ImageServiceHost + GameData.ImagesFilePath);
        var http = OnlineHttp.For(scene);
        var request = CacheNames.IsSafe(FileName) ? http.Get(url, http.MaxImageBytes) : http.Refuse(url, "not a cache file name");
        yield return request;
        if (request.error != null || !PngCheck.TryRead(request.bytes, out int w, out int h))
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        var file = SaveImageToLocal(FileName, request.bytes);
        texture = MakeTexture(FileName, request.bytes, w, h, file);
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    public IEnumerator ReadLocalImage(string fileName)
    {
        var http = OnlineHttp.For(scene);
        var path = CachePath(fileName);
        var request = path != null ? http.ReadFile(path, http.MaxImageBytes) : http.Refuse(fileName, "not a cache file name");
        yield return request;
        if (request.error != null)
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        if (!PngCheck.TryRead(request.bytes, out int w, out int h))
        {
            // A damaged copy would stand in for the picture for good; without it the next read downloads it again.
            TryDelete(path!);
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        texture = MakeTexture(fileName, request.bytes, w, h, path);
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    public IEnumerator GetWebTxt(string Path, string FileName)
    {
        string url = WebUrl(Path, FileName, GameData.TxtServiceHost + GameData.ConfigFilePath);
        string cacheName = GetFileName(url, 2);
        var http = OnlineHttp.For(scene);
        // The name must be a plain name itself, not only the address's last part: a name with
        // directories or ".." in it would send the request somewhere else on the server.
        bool safe = CacheNames.IsSafe(FileName) && CacheNames.IsSafe(cacheName);
        var request = safe ? http.Get(url, http.MaxTextBytes) : http.Refuse(url, "not a cache file name");
        yield return request;
        if (request.error != null)
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        string txt = request.text;
        SaveTxtToLocal(cacheName, txt);
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(txt));
    }

    public IEnumerator GetLocalTxt(string fileName)
    {
        var http = OnlineHttp.For(scene);
        var path = CachePath(fileName);
        var request = path != null ? http.ReadFile(path, http.MaxTextBytes) : http.Refuse(fileName, "not a cache file name");
        yield return request;
        if (request.error != null)
        {
            dispatchEvent(EVENT_HTTP_ERROR);
            yield break;
        }
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(request.text));
    }

    /// <summary>The path prefix and name; a name that is itself an address; else the default host and folder.</summary>
    private static string WebUrl(string? prefix, string fileName, string fallback)
    {
        if (!string.IsNullOrEmpty(prefix)) return prefix + fileName;
        if (fileName.Contains("http", StringComparison.Ordinal)) return fileName;
        return fallback + fileName;
    }

    private static Texture MakeTexture(string fileName, byte[] png, int w, int h, string? file) =>
        new(CacheFolder + "/" + GetFileName(fileName, 1), w, h, file) { EncodedBytes = png };

    // ---- the cache ----

    /// <summary>The cache path of a file name, making the folder when missing; null when the name is refused or there is no data folder.</summary>
    private static string? CachePath(string fileName)
    {
        var dir = GetLocalDataPath();
        if (dir.Length == 0) return null;
        var path = CacheNames.PathIn(dir, fileName);
        if (path != null) EnsureFolder(dir);
        return path;
    }

    /// <summary>Writes the picture into the cache, replacing an older copy; returns where, or null when it was not written.</summary>
    public string? SaveImageToLocal(string fileName, byte[] pngData)
    {
        var path = CachePath(fileName);
        if (path == null) return null;
        try
        {
            // Never half a picture under the real name.
            DataFile.WriteAtomically(path, pngData);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"picture cache: could not keep {fileName}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Writes the text into the cache, replacing an older file of that name, with one line end.</summary>
    public void SaveTxtToLocal(string fileName, string txt)
    {
        var path = CachePath(fileName);
        if (path == null) return;
        try
        {
            // Like the pictures: never half a text under the real name.
            DataFile.WriteAtomically(path, new UTF8Encoding(false).GetBytes(txt + TextLineEnd));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"text cache: could not keep {fileName}: {ex.Message}");
        }
    }

    private static void EnsureFolder(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cache folder {dir} cannot be made: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The cache folder, "Resources/" in the game's data directory; "" when the scene has no data directory.</summary>
    public static string GetLocalDataPath()
    {
        var data = Scene.Require("UHttp.GetLocalDataPath").DataDirectory;
        if (string.IsNullOrEmpty(data)) return "";
        return System.IO.Path.Combine(data, CacheFolder) + System.IO.Path.DirectorySeparatorChar;
    }

    // ---- packed resources (complete in the same call) ----

    public void ReadResourcesImage(string Url)
    {
        string name = GetFileName(Url, 1);
        // A missing picture is no error here: the read completes with no texture.
        texture = scene.Resources.FileFor(name, ".png") != null ? scene.Resources.LoadTexture(name) : null;
        dispatchEvent(EVENT_HTTP_LOCDCOMPLTE);
    }

    public void ReadResourcesJSON(string Url)
    {
        string name = GetFileName(Url, 1);
        var res = scene.Resources;
        bool exists = res.FileFor(name, ".txt") != null || res.FileFor(name, ".json") != null || res.FileFor(name, "") != null;
        var txt = exists ? res.LoadText(name) : null;
        if (txt == null) dispatchEvent(EVENT_HTTP_ERROR);
        else dispatchEvent(EVENT_HTTP_LOCDCOMPLTE, new TxtEvent(txt));
    }

    /// <summary>Type 1: the name without its extension (directories kept); type 2: the part after the last "/"; otherwise "".</summary>
    public static string GetFileName(string Name, int Type)
    {
        if (Type == 1)
        {
            int dot = Name.LastIndexOf('.');
            return dot < 0 ? Name : Name[..dot];
        }
        if (Type == 2)
        {
            int slash = Name.LastIndexOf('/');
            return slash < 0 ? Name : Name[(slash + 1)..];
        }
        return "";
    }

    public void Dispose()
    {
        texture = null;
        gameObject.Destroy();
    }
}
