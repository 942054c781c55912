using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// Fetches files over HTTP into the persistent data folder and answers where a fetched file lies.
/// Transfers go through the engine's download hub: a file is streamed to a part file beside its target
/// and moved into place only when its whole body arrived, so a failed transfer leaves nothing that
/// <see cref="ExistsFileCache"/> counts and keeps an earlier good file; a cut transfer resumes where the
/// server allows it. Failures are reported through <see cref="OnFinish"/>'s flag.
/// </summary>
public sealed class CacheFileManager : Component
{
    /// <summary>Every twentieth per-file report of a list download is passed on.</summary>
    private const int ListProgressEvery = 20;

    private float _progress;
    private float _progressDivision;
    private float _counter;

    public delegate void OnFinish(bool isSuccess, string savedPath);

    public bool ExistsFileCache(string subDir, string fileName) => UFileIoTools.IsExistsInPersistent(subDir, fileName);

    public string GetCachedFilePath(string subDir, string fileName) =>
        ExistsFileCache(subDir, fileName) ? UFileIoTools.MakePersistentDataPath(subDir, fileName) : "";

    public string GetFullPath(string subDir, string fileName) => UFileIoTools.MakePersistentDataPath(subDir, fileName);

    /// <summary>Downloads <paramref name="uri"/> to (<paramref name="subDir"/>, <paramref name="fileName"/>); the sub-folder must exist.</summary>
    public void DownloadFile(string uri, string subDir, string fileName, Action<float>? progressHandler, OnFinish? onFinish) =>
        StartRoutine(DownloadRoutine(uri, subDir, fileName, progressHandler, onFinish));

    /// <summary>
    /// Downloads the URIs one after another into <paramref name="subDir"/> (created when missing), each
    /// under the last segment of its URI, with one overall progress. Every file is tried; the flag is
    /// false when any failed.
    /// </summary>
    public void DownloadFiles(List<string> fileURIs, string subDir, Action<float> progressHandler, OnFinish onFinish)
    {
        if (fileURIs.Count == 0)
        {
            onFinish(true, "");
            return;
        }
        if (!string.IsNullOrEmpty(subDir))
            UFileIoTools.CreateDirectoryInPersistent(subDir);
        StartRoutine(DownloadListRoutine([.. fileURIs], subDir, progressHandler, onFinish));
    }

    private IEnumerator DownloadListRoutine(List<string> uris, string subDir, Action<float> progressHandler, OnFinish onFinish)
    {
        _progress = 0f;
        _counter = 0f;
        _progressDivision = 1f / uris.Count;
        var allArrived = true;
        for (var i = 0; i < uris.Count; i++)
        {
            var uri = uris[i];
            var fileName = uri[(uri.LastIndexOf('/') + 1)..];
            var calls = 0;
            void FileProgress(float fileProgress)
            {
                calls++;
                if ((calls - 1) % ListProgressEvery != 0)
                    return;
                _progress = _counter * _progressDivision + _progressDivision * fileProgress;
                progressHandler(_progress);
                Log.Info("progress -> ({0}) ", _progress);
            }

            yield return DownloadRoutine(uri, subDir, fileName, FileProgress, (ok, _) => allArrived &= ok);

            _counter += 1f;
            _progress = i == uris.Count - 1 ? 1f : _counter * _progressDivision;
            progressHandler(_progress);
        }
        onFinish(allArrived, "");
    }

    private IEnumerator DownloadRoutine(string uri, string subDir, string fileName, Action<float>? progressHandler, OnFinish? onFinish)
    {
        var target = fileName.Trim('/').Length == 0 ? "" : UFileIoTools.MakePersistentDataPath(subDir, fileName);
        if (target.Length == 0 || !Uri.TryCreate(uri, UriKind.Absolute, out var url))
        {
            Log.Error("Download Failed (refused file name) url({0}) sub({1}) name({2}) ", uri, subDir, fileName);
            onFinish?.Invoke(false, "");
            yield break;
        }

        var existed = File.Exists(target);
        var progress = new LatestProgress();
        var cancel = new CancellationTokenSource();
        var fetch = Engine.Downloads.FetchAsync(url, target, progress, cancel.Token, WebReqTools.IdleTimeoutSeconds);
        try
        {
            while (!fetch.IsCompleted)
            {
                yield return null;
                if (fetch.IsCompleted)
                    break;
                var value = progress.Value;
                progressHandler?.Invoke(value);
                progressHandler?.Invoke(value);
            }
        }
        finally
        {
            // A routine stopped with its component gives up its share of the transfer.
            if (!fetch.IsCompleted)
                cancel.Cancel();
            cancel.Dispose();
        }

        if (fetch.IsCompletedSuccessfully)
        {
            Log.Info("File Exists({0}) path({1}) ", existed, target);
            onFinish?.Invoke(true, target);
        }
        else
        {
            var error = fetch.Exception?.InnerException?.Message ?? "cancelled";
            Log.Error("Download Failed ({0}) url({1}) path({2}) ", error, uri, target);
            onFinish?.Invoke(false, target);
        }
    }

    /// <summary>The newest progress a transfer reported, read once a frame.</summary>
    private sealed class LatestProgress : IProgress<double>
    {
        private double _value;

        public float Value => (float)Volatile.Read(ref _value);

        public void Report(double value) => Volatile.Write(ref _value, value);
    }
}
