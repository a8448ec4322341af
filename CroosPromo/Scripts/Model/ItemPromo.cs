using Quorvel.Platform;

/// <summary>The promotion document: this app's entry, its two switches and the promoted apps.</summary>
/// <remarks>Missing keys and values of the wrong type take their defaults (false, empty, no list); apps whose
/// package name is not a store package name are left out.</remarks>
public sealed class ItemPromo
{
    /// <summary>This app's entry id; not used.</summary>
    public int Id { get; set; }

    /// <summary>This app's name; not used.</summary>
    public string Name { get; set; } = "";

    /// <summary>This app's package name; not used.</summary>
    public string PackegName { get; set; } = "";

    /// <summary>Whether this app is still live; false shows the app-removed popup.</summary>
    public bool IsLive { get; set; }

    /// <summary>The package name of the app that replaces this one.</summary>
    public string NewPackgename { get; set; } = "";

    /// <summary>Whether the promotion shows at all.</summary>
    public bool ShowCrossPromo { get; set; }

    /// <summary>The promoted apps in order; none when the document has no list.</summary>
    public List<AppPromo>? ListAppPromo { get; set; }

    /// <summary>Reads a document; none with the reason when the text is not a JSON object.</summary>
    public static ItemPromo? Parse(string text, out string error)
    {
        if (JsonNode.Parse(text) is not { IsObject: true } root)
        {
            error = "the promotion document is not a JSON object";
            return null;
        }

        error = "";
        var item = new ItemPromo
        {
            Id = Int(root["id"]),
            Name = Str(root["name"]),
            PackegName = Str(root["packegName"]),
            IsLive = root["isLive"] is { IsBoolean: true } live && live.AsBool,
            NewPackgename = Str(root["newPackgename"]),
            ShowCrossPromo = root["showCrossPromo"] is { IsBoolean: true } show && show.AsBool,
        };
        if (root["listAppPromo"] is { IsArray: true } list)
        {
            item.ListAppPromo = [];
            foreach (var entry in list.Elements)
            {
                if (!entry.IsObject)
                {
                    continue;
                }

                var app = new AppPromo
                {
                    Id = Int(entry["id"]),
                    Name = Str(entry["name"]),
                    PackegName = Str(entry["packegName"]),
                    ImgP = Str(entry["imgP"]),
                    ImgL = Str(entry["imgL"]),
                };
                if (!Util.IsPackageName(app.PackegName))
                {
                    Log.Warning("[CrossPromo] An app with the package name \"" + app.PackegName + "\" is left out: not a store package name.");
                    continue;
                }

                item.ListAppPromo.Add(app);
            }
        }

        return item;
    }

    private static string Str(JsonNode? node) => node is { IsString: true } ? node.Value : "";

    private static int Int(JsonNode? node) => node is { IsNumber: true } ? node.AsInt : 0;
}
