using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>Recolours the colour properties of scene components between the light theme and the night theme.</summary>
/// <remarks>
/// Every public read-write colour property of a component is themed: a graphic's own colour as ink when it is text
/// or a textured image and as fill otherwise, a graphic's other colours (borders, shadows) as fill, a button's colours
/// as tints, and the colours of other components as the member lists say (fill when unlisted). Each component remembers the theme it shows,
/// so painting twice changes nothing. Components of a kept type are never changed, and a kept branch (the object
/// holding a component of a kept-branch type, or the object a kept reference names, with everything below it) is
/// never entered: the picture, its thumbnails and the palette's paint keep their own colours.
/// </remarks>
public sealed class ThemePainter
{
    private readonly ThemeTable table;
    private readonly HashSet<string> keepTypes;
    private readonly HashSet<string> keepBranchTypes = [];
    private readonly Dictionary<string, List<string>> keepReferences = [];
    private readonly Dictionary<string, ThemeUse> memberUses = [];
    private readonly Dictionary<Type, TypeInfo> types = [];
    private readonly ConditionalWeakTable<Component, StrongBox<bool>> shown = [];
    private readonly ConditionalWeakTable<SceneObject, ObjectMark> visited = [];
    private readonly ConditionalWeakTable<SceneObject, object> keptObjects = [];
    private readonly List<Button> buttons = [];
    private int generation;

    /// <summary>Prepares a painter over a colour table and the rules of what it leaves alone.</summary>
    /// <param name="table">The colour table.</param>
    /// <param name="keepTypes">Component type names whose colours are never changed.</param>
    /// <param name="keepBranches">"Type" (the object holding one, and below) or "Type.Property" (the object that property names, and below).</param>
    /// <param name="inkMembers">"Type.Property" colour members of non-graphic components that colour text or icons.</param>
    /// <param name="tintMembers">"Type.Property" colour members that are button tints.</param>
    public ThemePainter(ThemeTable table, IEnumerable<string> keepTypes, IEnumerable<string> keepBranches, IEnumerable<string> inkMembers, IEnumerable<string> tintMembers)
    {
        this.table = table;
        this.keepTypes = [.. keepTypes];
        foreach (var branch in keepBranches)
        {
            var dot = branch.IndexOf('.', StringComparison.Ordinal);
            if (dot < 0)
            {
                keepBranchTypes.Add(branch);
            }
            else
            {
                var type = branch[..dot];
                if (!keepReferences.TryGetValue(type, out var names))
                {
                    keepReferences[type] = names = [];
                }

                names.Add(branch[(dot + 1)..]);
            }
        }

        foreach (var member in inkMembers)
        {
            memberUses[member] = ThemeUse.Ink;
        }

        foreach (var member in tintMembers)
        {
            memberUses[member] = ThemeUse.Tint;
        }
    }

    /// <summary>The colour table.</summary>
    public ThemeTable Table => table;

    /// <summary>Whether the painter brings components to the night theme (otherwise to the light one).</summary>
    public bool Night { get; private set; }

    /// <summary>How many colour properties the painter has changed so far (diagnostics and tests).</summary>
    public int ChangedCount { get; private set; }

    /// <summary>Sets the theme to bring components to; components already painted are repainted by the next <see cref="Paint"/>.</summary>
    public void SetNight(bool night)
    {
        if (Night != night)
        {
            Night = night;
            generation++;
        }
    }

    /// <summary>Brings every component in the subtree, inactive ones included when asked, to the current theme.</summary>
    public void Paint(SceneObject root, bool includeInactive)
    {
        if (root.IsDestroyed || (!includeInactive && !root.Active))
        {
            return;
        }

        // An object seen in this generation with the same components is neither painted nor checked again.
        var components = root.Components;
        var mark = visited.GetOrCreateValue(root);
        if (mark.Generation != generation || mark.Count != components.Count || (components.Count > 0 && mark.Last != components[^1]))
        {
            mark.Kept = IsKept(root);
            if (!mark.Kept)
            {
                PaintComponents(root);
            }

            mark.Generation = generation;
            mark.Count = components.Count;
            mark.Last = components.Count > 0 ? components[^1] : null;
        }

        if (mark.Kept)
        {
            return;
        }

        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Paint(children[i], includeInactive);
        }
    }

    /// <summary>Whether the object is left alone: it holds a component of a kept-branch type or a kept reference names it.</summary>
    public bool IsKept(SceneObject o)
    {
        if (keptObjects.TryGetValue(o, out _))
        {
            return true;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Info(components[i].GetType()).KeepsBranch)
            {
                keptObjects.AddOrUpdate(o, this);
                return true;
            }
        }

        return false;
    }

    private void PaintComponents(SceneObject o)
    {
        var components = o.Components;
        buttons.Clear();
        foreach (var c in components)
        {
            var info = Info(c.GetType());
            foreach (var reference in info.KeptReferences)
            {
                var target = reference.GetValue(c) switch
                {
                    Component component => component.Object,
                    SceneObject obj => obj,
                    _ => null,
                };
                if (target != null)
                {
                    keptObjects.AddOrUpdate(target, this);
                }
            }

            if (c is Button b)
            {
                buttons.Add(b);
            }
        }

        foreach (var c in components)
        {
            var info = Info(c.GetType());
            if (info.Kept || info.Members.Count == 0)
            {
                continue;
            }

            var state = shown.GetOrCreateValue(c);
            if (state.Value == Night)
            {
                continue;
            }

            state.Value = Night;
            foreach (var (property, use) in info.Members)
            {
                if (c is Graphic g && property.Name == nameof(Graphic.Color))
                {
                    PaintGraphicColor(g, use);
                }
                else
                {
                    var from = (UIColor)property.GetValue(c)!;
                    if (table.TryMap(from, use, Night, out var to) && to != from)
                    {
                        property.SetValue(c, to);
                        ChangedCount++;
                    }
                }
            }
        }
    }

    private void PaintGraphicColor(Graphic g, ThemeUse use)
    {
        var use2 = g is Text || g is TexturedGraphic { TextureName.Length: > 0 } || g is TexturedGraphic { Texture: not null } ? ThemeUse.Ink : use;

        // A button's tint is on the colour now: match the colour under it, and let the button tint the new one.
        var color = g.Color;
        foreach (var b in buttons)
        {
            if (b.Target == g && b.CurrentTint is { } t && t != UIColor.White && t.R > 0f && t.G > 0f && t.B > 0f && t.A > 0f)
            {
                color = new UIColor(color.R / t.R, color.G / t.G, color.B / t.B, color.A / t.A);
            }
        }

        if (table.TryMap(color, use2, Night, out var to))
        {
            g.Color = to;
            ChangedCount++;
        }
    }

    private TypeInfo Info(Type type)
    {
        if (types.TryGetValue(type, out var info))
        {
            return info;
        }

        var names = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            names.Add(t.Name);
        }

        info = new TypeInfo
        {
            Kept = names.Exists(keepTypes.Contains),
            KeepsBranch = names.Exists(keepBranchTypes.Contains),
        };
        foreach (var name in names)
        {
            if (keepReferences.TryGetValue(name, out var properties))
            {
                foreach (var p in properties)
                {
                    if (type.GetProperty(p, BindingFlags.Public | BindingFlags.Instance) is { CanRead: true } found)
                    {
                        info.KeptReferences.Add(found);
                    }
                }
            }
        }

        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.PropertyType != typeof(UIColor) || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true })
            {
                continue;
            }

            var use = typeof(Button).IsAssignableFrom(type) ? ThemeUse.Tint : ThemeUse.Fill;
            foreach (var name in names)
            {
                if (memberUses.TryGetValue(name + "." + p.Name, out var listed))
                {
                    use = listed;
                    break;
                }
            }

            // The graphic's own colour goes first: other members of the same object may be derived from it.
            if (typeof(Graphic).IsAssignableFrom(type) && p.Name == nameof(Graphic.Color))
            {
                info.Members.Insert(0, (p, use));
            }
            else
            {
                info.Members.Add((p, use));
            }
        }

        types[type] = info;
        return info;
    }

    private sealed class TypeInfo
    {
        public bool Kept { get; init; }

        public bool KeepsBranch { get; init; }

        public List<PropertyInfo> KeptReferences { get; } = [];

        public List<(PropertyInfo Property, ThemeUse Use)> Members { get; } = [];
    }

    private sealed class ObjectMark
    {
        public int Generation { get; set; } = -1;

        public int Count { get; set; }

        public Component? Last { get; set; }

        public bool Kept { get; set; }
    }
}
