using System.Text.Json;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// Fetches one player's provider picture for a view (<see cref="context"/>): from the pictures
/// already loaded, else from the device's copy, else downloaded (one at a time for the whole game,
/// through <see cref="Downloads.downloadQueue"/>), decoded, kept as PNG and shown. Until it
/// arrives, and whenever it cannot be had, the view keeps the picture it shows by itself. All of
/// it is the view's: a view hidden or destroyed before its turn downloads nothing.
/// </summary>
public sealed class NetworkAvatar
{
    /// <summary>The size of the photo Google is asked for, in its photo addresses.</summary>
    const string GoogleSmall = "s100", GoogleSize = "s120";

    public static readonly DownloadRules PictureRules = new(2 << 20, ["image/png", "image/jpeg", "image/jpg"], TimeSpan.FromSeconds(15));
    public static readonly DownloadRules PersonRules = new(256 << 10, ["application/json"], TimeSpan.FromSeconds(15));

    /// <summary>What one game's provider pictures share: the queue of downloads and the loads under way. A slot of the engine.</summary>
    public sealed class Downloads
    {
        public readonly ActionQueue downloadQueue = new();
        internal readonly HashSet<NetworkAvatar> loading = new();
        /// <summary>The device's copies; null when the game has no data folder.</summary>
        public AvatarFiles? files;
        /// <summary>How long a download may take; the tests shorten it.</summary>
        public DownloadRules pictureRules = PictureRules, personRules = PersonRules;

        public static Downloads Of(Engine engine) => engine.Slot(static e => new Downloads { files = AvatarFiles.of(e) });
    }

    public readonly NetworkAvatarData data;
    public readonly Behaviour context;
    /// <summary>Completes this load's turn in the queue; cleared once called.</summary>
    public Action? onDownloadComplete;
    /// <summary>The picture's name among the <see cref="LoadedPictures"/> (the hash of its address).</summary>
    public readonly string pictureName;

    readonly Downloads _downloads;
    readonly Action<string> _show;
    DelegateAction? downloadAction;
    bool _over;

    NetworkAvatar(Behaviour context, NetworkAvatarData data, Action<string> show)
    {
        this.context = context;
        this.data = data;
        _show = show;
        _downloads = Downloads.Of(Engine.Current);
        pictureName = data.filename;
    }

    /// <summary>
    /// Starts loading <paramref name="data"/>'s picture for <paramref name="context"/>; <paramref name="show"/>
    /// gets its name among the <see cref="LoadedPictures"/> once it is there (at once when it already is).
    /// Null when there is nothing to load (no address).
    /// </summary>
    public static NetworkAvatar? load(Behaviour context, NetworkAvatarData data, Action<string> show)
    {
        if (data.url.Length == 0 || data.filename.Length == 0) return null;
        var avatar = new NetworkAvatar(context, data, show);
        avatar.begin();
        return avatar;
    }

    /// <summary>Stops this load: its picture is not shown, and a download waiting for its turn is dropped; the next one starts.</summary>
    public void cancelLoad()
    {
        if (_over) return;
        finish();
    }

    /// <summary>Stops every load of the running game (a leaderboard switching tabs).</summary>
    public static void cancelLoadAll()
    {
        foreach (var avatar in Downloads.Of(Engine.Current).loading.ToList()) avatar.cancelLoad();
    }

    bool contextShown => !_over && context.gameObject is { IsAlive: true } && context.isActiveAndEnabled;

    void begin()
    {
        var pictures = LoadedPictures.Of(context.gameObject.Engine);
        if (pictures.Has(pictureName))
        {
            _over = true;
            _show(pictureName);
            return;
        }
        _downloads.loading.Add(this);
        if (_downloads.files is { } files && files.has(data.filename))
        {
            readCopy(files);
            return;
        }
        enqueueDownload();
    }

    /// <summary>The device's copy, read and decoded off the main thread; a damaged one is deleted and the picture downloaded again.</summary>
    void readCopy(AvatarFiles files)
    {
        var engine = context.gameObject.Engine;
        var main = engine.MainThread;
        Task.Run(() =>
        {
            var bytes = files.read(data.filename, out string problem);
            var image = bytes is null ? null : AvatarImage.decode(bytes, out problem);
            var round = image?.roundOff();
            main.Post(() =>
            {
                if (round is null)
                {
                    Log.Warning($"avatar: the device's copy of {data.url} cannot be used ({problem}); fetching it again");
                    files.forget(data.filename);
                    if (!_over) enqueueDownload();
                    return;
                }
                arrived(new LoadedPicture(round.width, round.height, round.pixels));
            });
        });
    }

    void enqueueDownload()
    {
        downloadAction = new DelegateAction(start);
        _downloads.downloadQueue.enqueue(downloadAction);
    }

    void start(Action onComplete)
    {
        onDownloadComplete = onComplete;
        if (!contextShown)
        {
            finish();
            return;
        }
        if (data.fromGoogle) askGoogle();
        else fetchPicture(data.url);
    }

    /// <summary>Google's People API names the photo: the primary profile photo, else the first profile photo, a little larger.</summary>
    void askGoogle() =>
        ParseCloud.instance.download(data.url, _downloads.personRules, outcome =>
        {
            if (!outcome.succeeded) return new Found(null, outcome.failure);
            try
            {
                using var person = JsonDocument.Parse(outcome.body);
                return new Found(photoAddress(person.RootElement), "the answer names no profile photo");
            }
            catch (JsonException e)
            {
                return new Found(null, $"the answer is not JSON ({e.Message})");
            }
        }, found =>
        {
            if (_over) return;
            if (found.address is null)
            {
                Log.Warning($"avatar: no picture from {data.url}: {found.problem}");
                finish();
                return;
            }
            fetchPicture(found.address.Replace(GoogleSmall, GoogleSize, StringComparison.Ordinal));
        });

    static string? photoAddress(JsonElement person)
    {
        if (person.ValueKind != JsonValueKind.Object || !person.TryGetProperty("photos", out var photos) || photos.ValueKind != JsonValueKind.Array) return null;
        string? first = null;
        foreach (var photo in photos.EnumerateArray())
        {
            if (photo.ValueKind != JsonValueKind.Object || !photo.TryGetProperty("url", out var url) || url.ValueKind != JsonValueKind.String) continue;
            if (!photo.TryGetProperty("metadata", out var metadata) || metadata.ValueKind != JsonValueKind.Object) continue;
            bool profile = metadata.TryGetProperty("source", out var source) && source.ValueKind == JsonValueKind.Object
                && source.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "PROFILE";
            if (!profile) continue;
            if (metadata.TryGetProperty("primary", out var primary) && primary.ValueKind == JsonValueKind.True) return url.GetString();
            first ??= url.GetString();
        }
        return first;
    }

    void fetchPicture(string address)
    {
        var files = _downloads.files;
        string fileName = data.filename;
        ParseCloud.instance.download(address, _downloads.pictureRules, outcome =>
        {
            if (!outcome.succeeded) return new Made(null, outcome.failure);
            var image = AvatarImage.decode(outcome.body!, out string problem);
            if (image is null) return new Made(null, problem);
            files?.write(fileName, image.toPng());
            var round = image.roundOff();
            return new Made(new LoadedPicture(round.width, round.height, round.pixels), "");
        }, made =>
        {
            if (made.picture is null) Log.Warning($"avatar: no picture from {address}: {made.problem}");
            else if (!_over) arrived(made.picture);
            finish();
        });
    }

    readonly record struct Found(string? address, string problem);

    readonly record struct Made(LoadedPicture? picture, string problem);

    void arrived(LoadedPicture picture)
    {
        if (_over) return;
        LoadedPictures.Of(context.gameObject.Engine).Add(pictureName, picture);
        bool show = contextShown;
        finish();
        if (show) _show(pictureName);
    }

    /// <summary>Ends this load: out of the list of loads, out of the queue, and the queue's next download started.</summary>
    void finish()
    {
        _over = true;
        _downloads.loading.Remove(this);
        if (downloadAction is { } action)
        {
            downloadAction = null;
            var complete = onDownloadComplete;
            onDownloadComplete = null;
            if (complete is not null) complete();
            else _downloads.downloadQueue.remove(action);
        }
    }
}
