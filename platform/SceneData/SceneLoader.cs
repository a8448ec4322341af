/*
 * Turns JSON scene resources into trees of SceneObject with their components, and copies such
 * trees by building them again. Build opens a BuildContext, whose BuildFile parses a resource and
 * whose BuildObject recurses through components, children and nested template files, while
 * ReadValue converts field values by reflection. References written with "@" are queued on the way
 * and set by ResolveReferences once the whole tree stands, since a target may come later in the
 * file. Objects built here keep an ObjectSource, through which Clone gets back to the same context
 * and JSON node. Component types are found by name in a static index guarded by a lock.
 */
using System.Globalization;
using System.Reflection;

namespace Quorvel.Platform;

/// <summary>Builds object trees from scene data files under the resource folder.</summary>
/// <remarks>
/// A file holds one object: {"name", "active", "keepOnSceneChange", "components": [{"type": "TypeName", field: value,
/// ...}], "children": [...]}. A child may be {"template": "Name", "name": ..., "active": ...}, which builds that
/// file's object in its place. Field values: numbers, strings, booleans, enums by name, vectors as [x, y], arrays and
/// lists, nested records as objects, types with a static Parse(string) from a string, "@Root/Child" for the object at
/// that path in this file (or its component of the field's type), and {"template": "Name"} for a detached tree
/// built from another file (a template to clone). Every unknown type or field and every unresolved reference is
/// an error naming the file and the path.
/// </remarks>
public static class SceneLoader
{
    /// <summary>
    /// Holds component types under their full names, and under short names that only one type has.
    /// An empty dictionary means "not indexed yet", so clearing it is enough to force a new scan.
    /// </summary>
    private static readonly Dictionary<string, Type> TypeCache = new(StringComparer.Ordinal);
    private static readonly Lock TypeCacheLock = new();

    /// <summary>Builds the object of a scene data resource, detached (not live) so its hooks wait for the scene.</summary>
    /// <exception cref="SceneDataException">The file is missing or malformed.</exception>
    public static SceneObject Build(ResourceStore resources, string name)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var context = new BuildContext(resources);
        var root = context.BuildFile(name, "$");
        // Has to follow BuildFile: the queue also holds the references of nested template files,
        // and their targets exist only once the whole tree is built.
        context.ResolveReferences();
        return root;
    }

    /// <summary>Builds a scene data resource and adds it to the live scene as a root.</summary>
    public static SceneObject Load(Scene scene, ResourceStore resources, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = Build(resources, name);
        // Added last, so a file that fails to build leaves the scene untouched, and references are
        // already set when the object goes live.
        scene.Add(root);
        return root;
    }

    /// <summary>Clones an object: a copy built again from the data it was built from, detached, under a new parent.</summary>
    /// <remarks>References inside the cloned subtree point into the copy; references outside it keep their targets.</remarks>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        // Source is set by BuildObject, so an object made directly in code has nothing to rebuild
        // from and is refused here.
        if (original.Source is not ObjectSource source)
        {
            throw new InvalidOperationException($"{original.Path} was not built from scene data and cannot be cloned.");
        }

        // Component fields are read from the data again, so values changed on the original since
        // it was built are not carried over. Name and Active are then taken from the live
        // original; this also restores a template instance's overrides, because its source node is
        // the root of the template file, which does not hold them.
        var copy = source.Context.Rebuild(source, original);
        copy.Name = original.Name;
        copy.Active = original.Active;
        if (parent != null)
        {
            // Must come after Rebuild has resolved the references: PendingReference.Find climbs
            // parents to find the top of the copy, and a parent set earlier would lead it out of
            // the copied subtree.
            copy.SetParent(parent);
        }

        return copy;
    }

    /// <summary>
    /// Returns null for an unknown or ambiguous short name; BuildComponent turns that into an error
    /// with the place in the file. The scan runs inside the lock, so a second thread waits for it
    /// and does not see a half-filled index.
    /// </summary>
    internal static Type? FindComponentType(string name)
    {
        lock (TypeCacheLock)
        {
            if (TypeCache.Count == 0)
            {
                IndexTypes();
            }

            return TypeCache.GetValueOrDefault(name);
        }
    }

    private static void IndexTypes()
    {
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in ReachableAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types of an assembly fail to load, the exception still carries those
                // that did, with null in place of the failures. Keeping them lets one broken type
                // leave the rest usable.
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
                {
                    continue;
                }

                // The full name is stored for each candidate type, so it still works when the
                // short name is dropped as ambiguous.
                TypeCache[t.FullName!] = t;
                // The comparison with t covers a type without a namespace: its full and short
                // names are equal, so TryAdd fails on its own entry, which is no clash.
                if (!TypeCache.TryAdd(t.Name, t) && TypeCache[t.Name] != t)
                {
                    ambiguous.Add(t.Name);
                }
            }
        }

        // A short name two assemblies share must be written in full.
        foreach (var name in ambiguous)
        {
            // Removed only after the whole scan. If the second of three types named Door removed
            // the entry at once, the third would be added again and would look unique.
            TypeCache.Remove(name);
        }
    }

    // Component types may live in assemblies nothing has touched yet, so referenced assemblies are loaded too.
    private static List<Assembly> ReachableAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Breadth-first walk that starts from what is loaded now and follows references. The set
        // of full names visits each assembly once and ends cycles.
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var all = new List<Assembly>();
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            if (a.IsDynamic || !seen.Add(a.FullName ?? a.GetName().Name ?? string.Empty))
            {
                continue;
            }

            all.Add(a);
            foreach (var reference in a.GetReferencedAssemblies())
            {
                // Matches by prefix and saves loading the platform's own libraries. An assembly
                // whose name starts with System or Microsoft is therefore scanned only if it was
                // already loaded when the walk began.
                if (reference.Name is { } n && (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) || n == "netstandard" || n == "mscorlib"))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // An optional dependency that is not shipped holds no scene types.
                }
            }
        }

        return all;
    }

    /// <summary>Forgets the type index (after loading more assemblies).</summary>
    public static void ResetTypeIndex()
    {
        // The next FindComponentType call finds the index empty and scans again.
        lock (TypeCacheLock)
        {
            TypeCache.Clear();
        }
    }

    /// <summary>
    /// What Clone needs to build an object a second time: its JSON node, the file and path for
    /// error messages, and the file root from which its references are looked up. It keeps the
    /// build context alive for as long as the object refers to it.
    /// </summary>
    internal sealed class ObjectSource(BuildContext context, string file, string path, JsonNode node, SceneObject fileRoot)
    {
        public BuildContext Context { get; } = context;

        public string File { get; } = file;

        public string Path { get; } = path;

        public JsonNode Node { get; } = node;

        public SceneObject FileRoot { get; } = fileRoot;
    }

    /// <summary>
    /// State of one Build call and of later clones of its objects. The queue and the stack are
    /// plain collections without a lock, so builds and clones on one context must not overlap
    /// between threads.
    /// </summary>
    internal sealed class BuildContext(ResourceStore resources)
    {
        /// <summary>
        /// References met while reading, in the order met, waiting for ResolveReferences.
        /// </summary>
        private readonly List<PendingReference> pending = [];
        /// <summary>
        /// Names of the files being built right now, outermost first in nesting. It catches cycles,
        /// not repeated use: two children may use the same template, since each name is popped when
        /// its file is done.
        /// </summary>
        private readonly Stack<string> fileStack = new();

        public SceneObject BuildFile(string name, string path)
        {
            // If A uses template B and B uses template A, the stack holds A and B when A is asked
            // for again, and the build stops here instead of recursing without end.
            if (fileStack.Contains(name))
            {
                throw new SceneDataException(name, path, "the file includes itself as a template");
            }

            var text = resources.LoadText(name) ?? throw new SceneDataException(name, path, "no such scene data resource");
            var node = JsonNode.Parse(text.Text);
            if (node is not { IsObject: true })
            {
                throw new SceneDataException(name, "$", "not a JSON object");
            }

            fileStack.Push(name);
            try
            {
                // Each file starts with no root of its own, so "@" paths inside a template are
                // looked up in the template's tree and not in the tree of the file that uses it.
                SceneObject? root = null;
                return BuildObject(name, "$", node, ref root);
            }
            finally
            {
                fileStack.Pop();
            }
        }

        /// <summary>
        /// Builds the copy from the source node while walking the original beside it, so each
        /// copied object knows its counterpart. The file name is pushed because BuildFile is
        /// bypassed here, and the check for self-inclusion must still see it.
        /// </summary>
        public SceneObject Rebuild(ObjectSource source, SceneObject original)
        {
            var fileRoot = source.FileRoot;
            // Starts empty so that the top object of the copy becomes the root of the new tree,
            // while fileRoot stays the root of the tree in which paths are looked up.
            SceneObject? copyRoot = null;
            fileStack.Push(source.File);
            try
            {
                var copy = BuildObject(source.File, source.Path, source.Node, ref copyRoot, original, fileRoot);
                ResolveReferences();
                return copy;
            }
            finally
            {
                fileStack.Pop();
            }
        }

        public void ResolveReferences()
        {
            // Works on a snapshot and empties the queue first, so entries already handled are not
            // handled again by a later clone on this context, and entries added during assignment
            // cannot disturb the loop.
            var work = pending.ToArray();
            pending.Clear();
            foreach (var p in work)
            {
                var target = p.Resolve();
                try
                {
                    p.Assign(target);
                }
                catch (ArgumentException e)
                {
                    throw new SceneDataException(p.File, p.Path, e.Message);
                }
            }
        }

        /// <summary>
        /// Builds one object and, by recursion, its subtree. In a plain build cloneOf and
        /// originalRoot are null; in a clone cloneOf is the counterpart of this object and
        /// originalRoot the root of the original's file tree.
        /// </summary>
        private SceneObject BuildObject(
            string file, string path, JsonNode node, ref SceneObject? fileRoot, SceneObject? cloneOf = null, SceneObject? originalRoot = null)
        {
            if (!node.IsObject)
            {
                throw new SceneDataException(file, path, "an object must be a JSON object");
            }

            // Handled before the key check, because an instance allows a different set of keys. It
            // also leaves fileRoot alone, as the template's objects belong to another file.
            if (node.HasKey("template"))
            {
                return BuildTemplateInstance(file, path, node);
            }

            foreach (var member in node.Members)
            {
                if (member.Key is not ("name" or "active" or "keepOnSceneChange" or "components" or "children"))
                {
                    throw new SceneDataException(file, path + "." + member.Key, "unknown object key");
                }
            }

            var o = new SceneObject(node["name"]?.Value is { Length: > 0 } n ? n : "object");
            // Parents are created before their children, so the first object to get here is the
            // top one, and its descendants all receive it as their root.
            fileRoot ??= o;
            // A copy records the original's root and not its own, because a copied subtree alone
            // may lack objects that paths in the file start from.
            o.Source = new ObjectSource(this, file, path, node, cloneOf == null ? fileRoot : originalRoot!);
            if (node["active"] is { } active)
            {
                o.Active = ReadBool(file, path + ".active", active);
            }

            if (node["keepOnSceneChange"] is { } keep)
            {
                o.KeepOnSceneChange = ReadBool(file, path + ".keepOnSceneChange", keep);
            }

            var scope = new ReferenceScope(file, fileRoot, cloneOf, o, originalRoot);
            var components = node["components"];
            if (components != null && !components.IsArray)
            {
                throw new SceneDataException(file, path + ".components", "must be an array");
            }

            var ci = 0;
            foreach (var c in components?.Elements ?? [])
            {
                // BuildComponent fills the plain fields before the component is added to the
                // object; "@" references are still unset at this point.
                o.AddComponent(BuildComponent(file, $"{path}.components[{ci}]", c, scope));
                ci++;
            }

            var children = node["children"];
            if (children != null && !children.IsArray)
            {
                throw new SceneDataException(file, path + ".children", "must be an array");
            }

            var i = 0;
            foreach (var child in children?.Elements ?? [])
            {
                var childPath = $"{path}.children[{i}]";
                // Counterparts are paired by position in the live original. A child in the data
                // beyond the live count gets none, and its references are then looked up from the
                // root of the copy.
                var originalChild = cloneOf != null && i < cloneOf.Children.Count ? cloneOf.Children[i] : null;
                var built = BuildObject(file, childPath, child, ref fileRoot, originalChild, originalRoot);
                built.SetParent(o);
                i++;
            }

            return o;
        }

        /// <summary>
        /// Builds another file's object and applies the overrides to the result. It serves children
        /// and field values alike; an empty or missing name keeps the one from the template.
        /// </summary>
        private SceneObject BuildTemplateInstance(string file, string path, JsonNode node)
        {
            foreach (var member in node.Members)
            {
                if (member.Key is not ("template" or "name" or "active"))
                {
                    throw new SceneDataException(file, path + "." + member.Key, "a template instance takes only template, name and active");
                }
            }

            var templateName = node["template"]!.Value;
            if (templateName.Length == 0)
            {
                throw new SceneDataException(file, path + ".template", "needs a resource name");
            }

            var o = BuildFile(templateName, path);
            if (node["name"]?.Value is { Length: > 0 } name)
            {
                o.Name = name;
            }

            if (node["active"] is { } active)
            {
                o.Active = ReadBool(file, path + ".active", active);
            }

            return o;
        }

        private Component BuildComponent(string file, string path, JsonNode node, ReferenceScope scope)
        {
            if (!node.IsObject)
            {
                throw new SceneDataException(file, path, "a component must be a JSON object");
            }

            var typeName = node["type"]?.Value;
            if (string.IsNullOrEmpty(typeName))
            {
                throw new SceneDataException(file, path, "a component needs a type");
            }

            var type = FindComponentType(typeName) ?? throw new SceneDataException(file, path + ".type", $"unknown component type {typeName}");
            Component component;
            try
            {
                // Takes a parameterless constructor of any visibility, so component types may keep
                // theirs private.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw new SceneDataException(file, path + ".type", $"{typeName} cannot be created: {e.Message}");
            }

            foreach (var member in node.Members)
            {
                // This key picks the class and is not a field, so a member called exactly "type"
                // cannot be filled from data.
                if (member.Key == "type")
                {
                    continue;
                }

                var memberPath = path + "." + member.Key;
                // The search stops before Component and object, so members declared on those bases
                // count as unknown here, as do readonly fields and properties without a setter.
                var target = DataMember.Find(type, member.Key) ?? throw new SceneDataException(file, memberPath, $"{type.Name} has no field {member.Key}");
                AssignValue(file, memberPath, component, target, member.Value, scope);
            }

            return component;
        }

        private void AssignValue(string file, string path, object owner, DataMember member, JsonNode value, ReferenceScope scope)
        {
            if (value.IsString && value.Value.StartsWith('@') && IsReferenceType(member.Type))
            {
                pending.Add(new PendingReference(file, path, member.Type, v => member.Set(owner, v), value.Value[1..], scope));
                return;
            }

            member.Set(owner, ReadValue(file, path, member.Type, value, scope, owner, member));
        }

        /// <summary>
        /// Converts a JSON value to the given type by trying the cases in order, so a specific case
        /// must stand before a more general one. The owner and member are passed only for direct
        /// fields, where an existing record can be filled in place.
        /// </summary>
        private object? ReadValue(string file, string path, Type type, JsonNode value, ReferenceScope scope, object? owner = null, DataMember? member = null)
        {
            // Comes before the Nullable case so that null keeps its meaning there: null gives 0
            // for an int but null for an int?.
            if (value.IsNull)
            {
                return type.IsValueType ? Activator.CreateInstance(type) : null;
            }

            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying != null)
            {
                return ReadValue(file, path, underlying, value, scope);
            }

            if (IsReferenceType(type))
            {
                if (value.IsObject && value.HasKey("template"))
                {
                    var tree = BuildTemplateInstance(file, path, value);
                    return ReferenceTarget(file, path, tree, type);
                }

                // AssignValue and ReadItems defer "@" strings before calling this method, so one
                // arrives here only as a dictionary value, for which nothing is queued.
                if (value.IsString && value.Value.StartsWith('@'))
                {
                    throw new SceneDataException(file, path, "references can only be fields, not list items");
                }

                throw new SceneDataException(file, path, $"expected a reference \"@path\" or a template for {type.Name}");
            }

            try
            {
                if (type == typeof(string))
                {
                    return value.IsString ? value.Value : throw Mismatch("a string");
                }

                if (type == typeof(bool))
                {
                    return ReadBool(file, path, value);
                }

                if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
                {
                    // Goes through decimal because a float holds whole numbers exactly only up to
                    // 16,777,216, while decimal covers the full range of long. 2.0 and 1e3 pass as
                    // whole, 2.5 does not. A value too big for the type, such as 300 for a byte,
                    // overflows in ChangeType and is reported by the catch below.
                    if (!value.IsNumber || !decimal.TryParse(value.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
                    {
                        throw Mismatch("a whole number");
                    }

                    return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
                }

                if (type == typeof(float) || type == typeof(double))
                {
                    return value.IsNumber ? Convert.ChangeType(value.AsFloat, type, CultureInfo.InvariantCulture) : throw Mismatch("a number");
                }

                if (type.IsEnum)
                {
                    // TryParse also accepts digits and comma-separated names, so IsDefined is
                    // needed to reject values that no enum member has.
                    if (value.IsString && Enum.TryParse(type, value.Value, ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
                    {
                        return e;
                    }

                    throw Mismatch("one of " + string.Join(", ", Enum.GetNames(type)));
                }

                if (type == typeof(System.Numerics.Vector2))
                {
                    var f = ReadFloats(value, 2);
                    return new System.Numerics.Vector2(f[0], f[1]);
                }

                if (type == typeof(System.Numerics.Vector3))
                {
                    var f = ReadFloats(value, 3);
                    return new System.Numerics.Vector3(f[0], f[1], f[2]);
                }

                if (type == typeof(System.Numerics.Vector4))
                {
                    var f = ReadFloats(value, 4);
                    return new System.Numerics.Vector4(f[0], f[1], f[2], f[3]);
                }

                if (type.IsArray)
                {
                    var elementType = type.GetElementType()!;
                    return ReadItems(file, path, elementType, value, scope, n => Array.CreateInstance(elementType, n));
                }

                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var elementType = type.GetGenericArguments()[0];
                    return ReadItems(file, path, elementType, value, scope, n =>
                    {
                        // The argument only sets capacity and leaves Count at 0, so the list is
                        // padded with blanks; ReadItems and deferred references write by index,
                        // which fails past Count.
                        var list = (System.Collections.IList)Activator.CreateInstance(type, n)!;
                        var blank = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
                        for (var i = 0; i < n; i++)
                        {
                            list.Add(blank);
                        }

                        return list;
                    });
                }

                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
                {
                    if (!value.IsObject)
                    {
                        throw Mismatch("an object");
                    }

                    var valueType = type.GetGenericArguments()[1];
                    var map = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
                    foreach (var m in value.Members)
                    {
                        map[m.Key] = ReadValue(file, path + "." + m.Key, valueType, m.Value, scope);
                    }

                    return map;
                }

                // Return type must equal the field's type. An exception inside Parse arrives
                // wrapped by reflection, and the catch below reports the inner message.
                if (value.IsString && type.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string)]) is { } parse && parse.ReturnType == type)
                {
                    return parse.Invoke(null, [value.Value]);
                }

                if (value.IsArray && type.IsValueType)
                {
                    // The count is the array's own, so this only checks that all items are
                    // numbers. A struct with a constructor of four floats can then be written as
                    // [1, 2, 3, 4]; if no constructor fits, the general error at the end is
                    // thrown.
                    var floats = ReadFloats(value, value.Count);
                    var ctor = type.GetConstructors().FirstOrDefault(c =>
                        c.GetParameters().Length == floats.Length && c.GetParameters().All(p => p.ParameterType == typeof(float)));
                    if (ctor != null)
                    {
                        return ctor.Invoke(floats.Cast<object>().ToArray());
                    }
                }

                if (value.IsObject && !type.IsAbstract && !type.IsInterface)
                {
                    // A class instance already in the field is filled in place, so members the
                    // data leaves out keep the values its owner gave them. Structs, list items,
                    // dictionary values and empty fields start from a new instance.
                    var record = member != null && owner != null && member.Get(owner) is { } existing && !type.IsValueType
                        ? existing
                        : Activator.CreateInstance(type, nonPublic: true)!;
                    foreach (var m in value.Members)
                    {
                        var memberPath = path + "." + m.Key;
                        var target = DataMember.Find(type, m.Key) ?? throw new SceneDataException(file, memberPath, $"{type.Name} has no field {m.Key}");
                        AssignValue(file, memberPath, record, target, m.Value, scope);
                    }

                    return record;
                }
            }
            catch (TargetInvocationException e)
            {
                throw new SceneDataException(file, path, e.InnerException?.Message ?? e.Message);
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                throw new SceneDataException(file, path, e.Message);
            }

            throw new SceneDataException(file, path, $"cannot read a {type.Name} from {Describe(value)}");

            SceneDataException Mismatch(string expected) =>
                new(file, path, $"expected {expected} for {type.Name}, found {Describe(value)}");

            // Accepts an array of exactly count numbers, or an object with keys from x, y, z and
            // w. A missing key counts as 0: {"x": 1} read as a Vector3 gives (1, 0, 0).
            float[] ReadFloats(JsonNode node, int count)
            {
                if (node.IsArray && node.Count == count && node.Elements.All(e => e.IsNumber))
                {
                    return node.Elements.Select(e => e.AsFloat).ToArray();
                }

                string[] names = ["x", "y", "z", "w"];
                if (node.IsObject && count <= 4 && node.Members.All(m => Array.IndexOf(names, m.Key) is >= 0 && m.Value.IsNumber))
                {
                    return names.Take(count).Select(n => node[n]?.AsFloat ?? 0f).ToArray();
                }

                throw Mismatch($"an array of {count} numbers");
            }
        }

        /// <summary>
        /// Shared by arrays and lists. The create callback must return a collection that already
        /// has the asked number of slots, because items are stored by index and some only after the
        /// build.
        /// </summary>
        private System.Collections.IList ReadItems(
            string file, string path, Type elementType, JsonNode value, ReferenceScope scope, Func<int, System.Collections.IList> create)
        {
            if (!value.IsArray)
            {
                throw new SceneDataException(file, path, $"expected an array of {elementType.Name}, found {Describe(value)}");
            }

            var items = create(value.Count);
            var i = 0;
            foreach (var e in value.Elements)
            {
                var itemPath = $"{path}[{i}]";
                if (e.IsString && e.Value.StartsWith('@') && IsReferenceType(elementType))
                {
                    // A copy for the lambda, which runs after the loop. Capturing i itself would
                    // make each deferred write use its final value, so in an array of three all
                    // would aim at index 3.
                    var index = i;
                    pending.Add(new PendingReference(file, itemPath, elementType, v => items[index] = v, e.Value[1..], scope));
                }
                else
                {
                    items[i] = ReadValue(file, itemPath, elementType, e, scope);
                }

                i++;
            }

            return items;
        }

        private static bool ReadBool(string file, string path, JsonNode value) =>
            value.IsBoolean ? value.AsBool : throw new SceneDataException(file, path, $"expected true or false, found {Describe(value)}");

        /// <summary>
        /// Cuts long values to 40 characters and an ellipsis, so an error does not print a whole
        /// subtree.
        /// </summary>
        private static string Describe(JsonNode value)
        {
            var text = value.ToString();
            return text.Length > 40 ? text[..40] + "…" : text;
        }
    }

    internal static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && type != typeof(System.Collections.IEnumerable) && !type.IsGenericType);

    /// <summary>
    /// Turns a found object into what the field holds: the object itself, or its component of that
    /// type. A missing component is an error, not null.
    /// </summary>
    internal static object? ReferenceTarget(string file, string path, SceneObject target, Type type)
    {
        if (type == typeof(SceneObject))
        {
            return target;
        }

        return target.GetComponent(type) ?? throw new SceneDataException(file, path, $"{target.Path} has no {type.Name}");
    }

    /// <summary>Where references are looked up: the file's root, and for a clone the original it copies.</summary>
    internal sealed class ReferenceScope(string file, SceneObject fileRoot, SceneObject? cloneOf, SceneObject built, SceneObject? originalRoot)
    {
        public string File { get; } = file;

        public SceneObject FileRoot { get; } = fileRoot;

        /// <summary>
        /// Counterpart of Built in the original tree. It is null in a plain build, and for a child
        /// that has no counterpart at its position.
        /// </summary>
        public SceneObject? CloneOf { get; } = cloneOf;

        public SceneObject Built { get; } = built;

        public SceneObject? OriginalRoot { get; } = originalRoot;
    }

    /// <summary>
    /// One "@" reference waiting for its target. The assign callback knows the field or list slot
    /// to write; the file and path are there for error messages.
    /// </summary>
    internal sealed class PendingReference(string file, string path, Type type, Action<object?> assign, string targetPath, ReferenceScope scope)
    {
        public string File { get; } = file;

        public string Path { get; } = path;

        public void Assign(object? target) => assign(target);

        public object? Resolve()
        {
            var target = Find() ?? throw new SceneDataException(File, Path, $"no object at @{targetPath}");
            return ReferenceTarget(File, Path, target, type);
        }

        /// <summary>
        /// Returns null when nothing matches, which Resolve reports. Without a counterpart the path
        /// is simply followed from the file root; in a clone it is first followed in the original
        /// tree, then carried over to the copy if it lies inside.
        /// </summary>
        private SceneObject? Find()
        {
            if (scope.CloneOf == null || scope.OriginalRoot == null)
            {
                return FindFrom(scope.FileRoot, targetPath);
            }

            // In a clone, a target inside the copied subtree maps to the copy; others stay where they were.
            var original = FindFrom(scope.OriginalRoot, targetPath);
            if (original == null)
            {
                return null;
            }

            var cloneRoot = scope.Built;
            var top = scope.CloneOf;
            // Climbs both trees in step until the copy has no parent, which makes top the object
            // that was cloned. Cloning Root/A with a reference held by its child B starts at the
            // pair B' and B and ends at A' and A.
            while (cloneRoot.Parent != null && top.Parent != null)
            {
                cloneRoot = cloneRoot.Parent;
                top = top.Parent;
            }

            if (original != top && !original.IsDescendantOf(top))
            {
                return original;
            }

            // Records the sibling positions from the target up to top, so they are read backwards
            // on the way down. For a target that is the second child of A the chain is [1], giving
            // the second child of A'. If the target is top itself, the chain is empty and the
            // copy's top is returned.
            var chain = new List<int>();
            for (var o = original; o != top; o = o.Parent!)
            {
                chain.Add(o.SiblingIndex);
            }

            var mapped = cloneRoot;
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                // The live original may have gained children that the data does not hold, so its
                // position can lie past the end in the copy.
                if (chain[i] >= mapped.Children.Count)
                {
                    return null;
                }

                mapped = mapped.Children[chain[i]];
            }

            return mapped;
        }

        /// <summary>
        /// The first segment must equal the root's name and the rest is left to the root's Find:
        /// "Root/Door/Handle" checks Root, then looks for "Door/Handle". A path without a slash can
        /// only mean the root.
        /// </summary>
        private static SceneObject? FindFrom(SceneObject root, string path)
        {
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var first = slash < 0 ? path : path[..slash];
            if (first != root.Name)
            {
                return null;
            }

            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
    }
}
