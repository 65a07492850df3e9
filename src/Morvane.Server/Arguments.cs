/*
 * Turns the raw argument array into options and positional words, then into the settings the
 * server is built from. Parse must run first: it rejects unknown names, missing values and
 * unusable database options. ToOptions later converts the remaining texts to numbers, paths and
 * addresses, so mistakes in those surface only then. Bad input that these checks catch is reported
 * as FormatException with a message naming the option.
 */
namespace Morvane.Server;

/// <summary>The command line: options with values, and the words of an admin command.</summary>
internal sealed class Arguments
{
    /// <summary>
    /// A name must be listed here to be accepted, and matching is case-sensitive. A new option also
    /// needs a line in ToOptions or a property that reads it.
    /// </summary>
    private static readonly HashSet<string> ValueOptions =
        ["--urls", "--db", "--pg", "--pg-file", "--settings", "--content", "--daily", "--catalogue", "--idle-minutes", "--trusted-proxies", "--public-url", "--max-connections", "--max-connections-per-address", "--logins-per-minute", "--new-players-per-hour", "--posts-per-player-per-minute"];

    public Dictionary<string, string> Options { get; } = new();

    /// <summary>
    /// Order is kept, because admin commands are read by position.
    /// </summary>
    public List<string> Positional { get; } = [];

    public bool Help { get; private set; }

    public static Arguments Parse(string[] args)
    {
        var result = new Arguments();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Help takes no value and is not in ValueOptions, so it must be caught before the "--"
            // branch. Parsing goes on afterwards, and a later unknown option still throws.
            if (a is "-h" or "--help")
            {
                result.Help = true;
                continue;
            }
            // Only a double dash marks an option, so the -1 in "reboot 7 -1" stays a positional
            // word.
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                // Only the first "=" splits, so "--pg=Host=db;Port=5432" gives the name "--pg" and
                // the value "Host=db;Port=5432".
                var eq = a.IndexOf('=');
                var name = eq > 0 ? a[..eq] : a;
                if (!ValueOptions.Contains(name))
                    throw new FormatException($"unknown option {name}");
                string value;
                if (eq > 0)
                    value = a[(eq + 1)..];
                else if (i + 1 < args.Length)
                    value = args[++i];
                else
                    throw new FormatException($"{name} needs a value");
                // An option given twice keeps its last value.
                result.Options[name] = value;
                continue;
            }
            result.Positional.Add(a);
        }
        // Checked after the loop, so the two are caught in either order.
        if (result.Options.ContainsKey("--pg") && result.Options.ContainsKey("--pg-file"))
            throw new FormatException("give --pg or --pg-file, not both");
        // Only a path given explicitly is checked; the default path does not pass through here.
        if (result.Options.TryGetValue("--db", out var db))
            CheckSqlitePath(db);
        if (result.Options.TryGetValue("--pg", out var pg))
            CheckPostgres(pg, "--pg");
        return result;
    }

    public string SqlitePath => Options.TryGetValue("--db", out var db) ? Path.GetFullPath(db) : GameServerOptions.DefaultSqlitePath();

    /// <summary>
    /// The file is read and checked on each access, not in Parse, so an unreadable --pg-file fails
    /// only when this property is used. Null means that neither option was given.
    /// </summary>
    public string? Postgres =>
        Options.TryGetValue("--pg", out var pg) ? pg
        : Options.TryGetValue("--pg-file", out var file) ? CheckPostgres(ReadPgFile(file), "--pg-file")
        : null;

    /// <summary>
    /// By default the settings sit beside the SQLite file, even when PostgreSQL is chosen: --db
    /// /srv/game/a.db gives /srv/game/server-settings.json.
    /// </summary>
    public string SettingsPath => Options.TryGetValue("--settings", out var s)
        ? Path.GetFullPath(s)
        : Path.Combine(Path.GetDirectoryName(SqlitePath)!, "server-settings.json");

    /// <summary>
    /// An option left out is not assigned, so GameServerOptions keeps its own default for it.
    /// </summary>
    public GameServerOptions ToOptions()
    {
        var options = new GameServerOptions
        {
            SqlitePath = SqlitePath,
            PostgresConnectionString = Postgres,
            SettingsPath = SettingsPath,
        };
        if (Options.TryGetValue("--urls", out var urls))
            options.Urls = urls;
        if (Options.TryGetValue("--public-url", out var publicUrl))
            options.PublicAddress = PublicUrl(publicUrl);
        if (Options.TryGetValue("--content", out var content))
            options.ContentRoot = Path.GetFullPath(content);
        if (Options.TryGetValue("--daily", out var daily))
            options.DailyPoolPath = Path.GetFullPath(daily);
        if (Options.TryGetValue("--catalogue", out var catalogue))
            options.CataloguePath = Path.GetFullPath(catalogue);
        if (Options.TryGetValue("--trusted-proxies", out var proxies))
        {
            foreach (var text in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                options.TrustedProxies.Add(System.Net.IPAddress.TryParse(text, out var address)
                    ? address
                    : throw new FormatException($"--trusted-proxies: \"{text}\" is not an IP address"));
        }
        if (Options.TryGetValue("--max-connections", out var most))
            options.MaxConnections = AtLeastOne(most, "--max-connections");
        if (Options.TryGetValue("--max-connections-per-address", out var mostPer))
            options.MaxConnectionsPerAddress = AtLeastOne(mostPer, "--max-connections-per-address");
        if (Options.TryGetValue("--logins-per-minute", out var logins))
            options.LoginPermitsPerMinute = AtLeastOne(logins, "--logins-per-minute");
        if (Options.TryGetValue("--new-players-per-hour", out var newPlayers))
            options.NewPlayersPerAddressPerHour = AtLeastOne(newPlayers, "--new-players-per-hour");
        if (Options.TryGetValue("--posts-per-player-per-minute", out var posts))
            options.ScriptsPerPlayerPerMinute = AtLeastOne(posts, "--posts-per-player-per-minute");
        if (Options.TryGetValue("--idle-minutes", out var idle))
        {
            var minutes = Program.ParseInt(idle, "--idle-minutes");
            if (minutes < 1)
                throw new FormatException("--idle-minutes must be at least 1");
            options.SessionIdleExpiry = TimeSpan.FromMinutes(minutes);
        }
        return options;
    }

    /// <summary>A missing folder is most likely a typo; creating it would open an empty game in the wrong place.</summary>
    private static void CheckSqlitePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new FormatException("--db needs a file name");
        string full;
        try
        {
            // Resolving the path first lets a bare file name be checked against the current
            // folder.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"--db: \"{path}\" is not a usable file name");
        }
        if (Directory.Exists(full))
            throw new FormatException($"--db: \"{path}\" is a folder, not a database file");
        // Only the folder has to exist; the database file itself may still be missing.
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
            throw new FormatException($"--db: the folder \"{folder}\" does not exist");
    }

    private static string ReadPgFile(string file)
    {
        try
        {
            // Trimming removes the line break that editors leave at the end of a file.
            return File.ReadAllText(file).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new FormatException($"--pg-file: cannot read \"{file}\" ({e.GetType().Name})");
        }
    }

    /// <summary>The connection string holds a password: the message names the option, never the text.</summary>
    private static string CheckPostgres(string connection, string option)
    {
        Npgsql.NpgsqlConnectionStringBuilder builder;
        try
        {
            // The builder is used only to validate; the caller gets its own text back unchanged.
            builder = new Npgsql.NpgsqlConnectionStringBuilder(connection);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw new FormatException($"{option}: not a PostgreSQL connection string (Key=value pairs separated by \";\")");
        }
        if (string.IsNullOrWhiteSpace(builder.Host))
            throw new FormatException($"{option}: the connection string names no Host");
        return connection;
    }

    private static int AtLeastOne(string text, string option)
    {
        // ParseInt deals with text that is not a number; this method adds only the lower bound, so
        // 0 and negative values are refused.
        var value = Program.ParseInt(text, option);
        return value >= 1 ? value : throw new FormatException($"{option} must be at least 1");
    }

    private static Uri PublicUrl(string text)
    {
        // Uri lower-cases the scheme, so "HTTPS" passes too. A query or fragment is refused
        // because the result serves as a base address ending in a slash.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new FormatException($"--public-url: \"{text}\" is not an http or https address");
        // Relative resolution replaces whatever follows the last slash: "a" against /game gives
        // /a, but against /game/ it gives /game/a.
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }
}
