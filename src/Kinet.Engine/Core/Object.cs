/*
 * Gives scene objects a name and a destroyed flag, and holds the static calls that copy, remove
 * and find them. Instantiate hands the work to Cloner, which builds the new hierarchy while
 * mapping source objects to their copies, then fills in component fields through that map, and
 * lastly places the root under a parent or in the active scene. Destroy defers to the object's
 * scene if it has one, while DestroyImmediate goes straight to the game object. The lookups ask
 * the active scene.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kinet.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.
/// <para>Instantiate copies a hierarchy: each component is created anew and its serialized members are
/// copied — public fields, fields marked <see cref="SerializeFieldAttribute"/>, and the backing fields of
/// public auto-properties; fields marked <see cref="NonSerializedAttribute"/> are skipped. References
/// into the copied hierarchy (also inside arrays, lists and plain objects of classes marked
/// <see cref="SerializableAttribute"/>, which are copied member by member) are re-pointed to the copies.</para></summary>
public abstract class Object
{
    private string name = "";

    /// <summary>
    /// Null is replaced on assignment, so readers never get null.
    /// </summary>
    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Static, so it can be asked about a null reference; a true result also tells the compiler
    /// that o is not null.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] Object? o) => o is not null && !o.IsDestroyed;

    /// <summary>Deep-copies a game object (or a component's game object) into the active scene.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        var srcGo = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("only game objects and components can be instantiated"),
        };
        var copy = Cloner.Clone(srcGo, parent, worldPose: parent is null);
        if (original is GameObject)
        {
            return (T)(Object)copy;
        }

        // The matching component is found by position: CloneTree attaches copies in the source's
        // order, so index 2 of the source corresponds to index 2 of the copy. Changing that order
        // would break this lookup.
        var idx = srcGo.IndexOfComponent((Component)(Object)original);
        return (T)(Object)copy.ComponentAt(idx);
    }

    /// <summary>Copies at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Object
    {
        var copy = Instantiate(original, parent);
        var go = copy is Component c ? c.GameObject : (GameObject)(Object)copy;
        // Runs after Clone has placed the root, and replaces the pose given there; a component is
        // moved by way of its game object.
        go.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Removes a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(Object? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }

        var scene = o switch
        {
            GameObject g => g.Scene,
            Component c => c.GameObject.Scene,
            _ => null,
        };
        // Without a scene there is no queue to wait in, so the removal happens now.
        if (scene is null)
        {
            DestroyImmediate(o);
            return;
        }

        scene.QueueDestroy(o);
    }

    /// <summary>Removes at once.</summary>
    public static void DestroyImmediate(Object? o)
    {
        switch (o)
        {
            case null:
                return;
            case GameObject g:
                g.DestroyNow();
                break;
            // Must stand before the Component case, since a transform is a component too; removing
            // one means removing its game object.
            case Transform t:
                t.GameObject.DestroyNow();
                break;
            case Component c:
                c.GameObject.RemoveComponentNow(c);
                break;
        }
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object o)
    {
        var go = o is Component c ? c.GameObject : o as GameObject;
        if (go is null)
        {
            return;
        }

        // The mark goes on the root of the hierarchy, even when o is a child or a component deep
        // inside it.
        go.Transform.Root.GameObject.Persistent = true;
    }

    /// <summary>The first active component of the type in the active scene, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>()
        where T : class
        => SceneManager.ActiveScene?.FindFirst<T>(includeInactive: false);

    /// <summary>
    /// Gives an empty array, not null, when there is no active scene.
    /// </summary>
    public static T[] FindObjectsOfType<T>()
        where T : class
        => SceneManager.ActiveScene?.FindAll<T>(includeInactive: false) ?? Array.Empty<T>();

    private static class Cloner
    {
        /// <summary>
        /// Keys are held weakly, so the cache does not by itself keep a type from an unloadable
        /// assembly in memory.
        /// </summary>
        private static readonly ConditionalWeakTable<Type, FieldInfo[]> fieldCache = new();

        public static GameObject Clone(GameObject src, Transform? parent, bool worldPose)
        {
            // Keyed by identity, so a class that overrides Equals cannot make two source objects
            // share one entry.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var root = CloneTree(src, map);
            root.Name = src.Name + "(Clone)";
            // Waits until the entire tree is mapped, since a field may refer to an object cloned
            // later, such as a child. Remap just reads the map, which keeps this enumeration
            // valid. Transforms are left out because CloneTree has already set their pose and
            // links.
            foreach (var (from, to) in map)
            {
                if (from is Component fc && fc is not Transform)
                {
                    CopyFields(fc, (Component)to, map);
                }
            }

            if (parent is not null)
            {
                // Keeps the local pose copied from the source, which now counts as an offset from
                // the new parent.
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            else
            {
                // The copy becomes a root, so the source's world pose turns into its local pose. A
                // source at local x 2 under an unrotated, unscaled parent at x 10 gives a copy at
                // local x 12.
                root.Transform.LocalPosition = src.Transform.Position;
                root.Transform.LocalRotation = src.Transform.Rotation;
                var scene = SceneManager.ActiveScene ?? throw new InvalidOperationException("no active scene");
                scene.AddRoot(root);
            }

            return root;
        }

        private static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
        {
            var go = new GameObject(src.Name, detached: true)
            {
                Layer = src.Layer,
                Tag = src.Tag,
            };
            go.SetActiveSilently(src.ActiveSelf);
            var t = go.Transform;
            t.LocalPosition = src.Transform.LocalPosition;
            t.LocalRotation = src.Transform.LocalRotation;
            t.LocalScale = src.Transform.LocalScale;
            map[src] = go;
            map[src.Transform] = t;
            foreach (var c in src.Components)
            {
                if (c is Transform)
                {
                    continue;
                }

                // Needs a parameterless constructor, public or not, and throws without one. That
                // constructor runs normally, so members that are not copied keep the values it
                // gives them.
                var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                if (c is Behaviour b)
                {
                    ((Behaviour)nc).SetEnabledSilently(b.Enabled);
                }

                go.AttachSilently(nc);
                map[c] = nc;
            }

            foreach (var child in src.Transform.Children)
            {
                // The recursion fills the same map, so references between different branches can
                // be re-pointed later.
                var cc = CloneTree(child.GameObject, map);
                cc.Transform.AttachSilently(t);
            }

            return go;
        }

        private static FieldInfo[] SerializedFields(Type type)
        {
            return fieldCache.GetValue(type, static t =>
            {
                var list = new List<FieldInfo>();
                // Climbs class by class because reflection on a derived type does not return
                // private fields of its bases. It stops short of the engine's Component and
                // Object, whose state is not copied here; a plain class is followed until BaseType
                // is null.
                for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Object); cur = cur.BaseType)
                {
                    foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Readonly fields are skipped even when public, and with them the backing
                        // fields of get-only auto-properties.
                        if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute)))
                        {
                            continue;
                        }

                        if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoPropertyField(cur, f))
                        {
                            list.Add(f);
                        }
                    }
                }

                return list.ToArray();
            });
        }

        private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
        {
            if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            {
                return false;
            }

            // The field name carries the property name in angle brackets, so the slice from index
            // 1 up to the closing bracket yields Health for a property Health.
            var propName = f.Name[1..f.Name.IndexOf('>')];
            var p = declaring.GetProperty(propName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // Demands a public setter: a property with a private set is not copied unless its
            // field is marked.
            return p is not null && p.GetSetMethod(nonPublic: false) is not null;
        }

        private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
        {
            foreach (var f in SerializedFields(from.GetType()))
            {
                f.SetValue(to, Remap(f.GetValue(from), map));
            }
        }

        /// <summary>
        /// Works on one value and recurses into containers. Arrays, lists and plain objects are not
        /// entered in the map, so two fields holding the same array end up with separate copies.
        /// </summary>
        private static object? Remap(object? value, Dictionary<object, object> map)
        {
            switch (value)
            {
                case null:
                    return null;
                case Object o:
                    // An object outside the copied hierarchy has no entry, so source and copy both
                    // refer to the same one.
                    return map.TryGetValue(o, out var m) ? m : o;
                case string:
                    return value;
                case Array arr:
                    {
                        var et = arr.GetType().GetElementType()!;
                        var copy = Array.CreateInstance(et, arr.Length);
                        for (var i = 0; i < arr.Length; i++)
                        {
                            copy.SetValue(Remap(arr.GetValue(i), map), i);
                        }

                        return copy;
                    }

                // Matches List itself; a class derived from it fails the definition test and falls
                // to the cases below.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    {
                        var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                        foreach (var item in list)
                        {
                            copy.Add(Remap(item, map));
                        }

                        return copy;
                    }

                // Comes after the Object case, so a component is looked up in the map and not
                // duplicated here, even if its class is marked serializable.
                case not null when IsCopiedByValue(value.GetType()):
                    {
                        var type = value.GetType();
                        var copy = Activator.CreateInstance(type, nonPublic: true)!;
                        foreach (var f in SerializedFields(type))
                        {
                            f.SetValue(copy, Remap(f.GetValue(value), map));
                        }

                        return copy;
                    }

                default:
                    // Numbers, enums and other values pass unchanged. Reference types that reach
                    // this point, such as a Dictionary or a delegate, are shared between source
                    // and copy.
                    return value;
            }
        }

        // Plain classes of our own marked [Serializable] are part of the component that holds them, as
        // in a saved scene: each copy gets its own, with its references into the hierarchy re-pointed.
        private static bool IsCopiedByValue(Type type) =>
            type.IsClass && type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.Assembly != typeof(object).Assembly
            && !typeof(Delegate).IsAssignableFrom(type);
    }
}
