/*
 * Turns an animation binding, a child path plus a dotted property name, into an object that reads
 * and writes one float on a live scene object. Bind finds the target, picks a channel class from
 * the first part of the name and falls back to looking up a component member by reflection. Writes
 * take effect at once except for Euler angles, which wait in a shared EulerGroup until Flush, so
 * Flush has to follow the writes of an evaluation. Bindings on the same transform must be bound
 * with the same eulerGroups dictionary, or their axes will not share one set of angles.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Animation;

/// <summary>One value an animator writes: a transform axis, an active flag, a colour channel or a component member.</summary>
internal abstract class AnimatedChannel
{
    /// <summary>
    /// For an Euler axis this can be an angle written but not yet flushed; the other channels read
    /// the live object.
    /// </summary>
    public abstract float Read();

    public abstract void Write(float value);

    /// <summary>Called once after every channel has been written this evaluation (rotation channels write then).</summary>
    public virtual void Flush()
    {
    }

    /// <summary>Finds what a binding drives below <paramref name="root"/>; null with a reason when it cannot be bound.</summary>
    public static AnimatedChannel? Bind(Transform root, string path, string property, Dictionary<Transform, EulerGroup> eulerGroups, out string? fault)
    {
        fault = null;
        // An empty path means the animator's own object.
        Transform? target = string.IsNullOrEmpty(path) ? root : root.Find(path);
        if (target is null)
        {
            fault = $"no object at path '{path}'";
            return null;
        }
        // "localPosition.x" gives two parts and "Door.offset.y" three; the count decides which
        // cases below can match.
        string[] parts = property.Split('.');
        switch (parts[0])
        {
            // The guards reject bad suffixes here rather than in the channel: "localPosition.w"
            // fails this case, drops to the default and is then looked up as a component called
            // localPosition, so its fault speaks of a missing component.
            case "localPosition" when parts.Length == 2 && Axis(parts[1]) >= 0:
                return new PositionChannel(target, Axis(parts[1]));
            case "localScale" when parts.Length == 2 && Axis(parts[1]) >= 0:
                return new ScaleChannel(target, Axis(parts[1]));
            case "localEulerAngles" when parts.Length == 2 && Axis(parts[1]) >= 0:
                // The x, y and z bindings of one transform have to meet in one group, because a
                // rotation can only be set whole.
                if (!eulerGroups.TryGetValue(target, out EulerGroup? group))
                {
                    group = new EulerGroup(target);
                    eulerGroups[target] = group;
                }
                return new EulerChannel(group, Axis(parts[1]));
            case "active" when parts.Length == 1:
                return new ActiveChannel(target.SceneObject);
            case "alpha" when parts.Length == 1:
                return ColorChannel.Find(target.SceneObject, 3, out fault);
            case "color" when parts.Length == 2 && Channel(parts[1]) >= 0:
                return ColorChannel.Find(target.SceneObject, Channel(parts[1]), out fault);
            default:
                return parts.Length >= 2 ? MemberChannel.Find(target.SceneObject, parts, out fault) : Unknown(property, out fault);
        }
    }

    private static AnimatedChannel? Unknown(string property, out string fault)
    {
        fault = $"unknown property '{property}'";
        return null;
    }

    /// <summary>
    /// Returns -1 for anything that is not an axis; Bind and MemberChannel test for that before
    /// using the index.
    /// </summary>
    private static int Axis(string s) => s switch
    {
        "x" => 0,
        "y" => 1,
        "z" => 2,
        _ => -1,
    };

    private static int Channel(string s) => s switch
    {
        "r" => 0,
        "g" => 1,
        "b" => 2,
        "a" => 3,
        _ => -1,
    };

    /// <summary>
    /// The last arm stands for alpha, channel 3. Channel's -1 would land there too, so callers
    /// filter it out first.
    /// </summary>
    private static float Get(Color c, int channel) => channel switch
    {
        0 => c.R,
        1 => c.G,
        2 => c.B,
        _ => c.A,
    };

    private static Color With(Color c, int channel, float value) => channel switch
    {
        0 => c with { R = value },
        1 => c with { G = value },
        2 => c with { B = value },
        _ => c with { A = value },
    };

    /// <summary>
    /// Changes one axis by reading the whole vector, replacing that component and storing it back,
    /// so the other axes keep their current values even when no curve drives them.
    /// </summary>
    private sealed class PositionChannel(Transform t, int axis) : AnimatedChannel
    {
        public override float Read() => MathX.Axis(t.LocalPosition, axis);

        public override void Write(float value) => t.LocalPosition = MathX.WithAxis(t.LocalPosition, axis, value);
    }

    private sealed class ScaleChannel(Transform t, int axis) : AnimatedChannel
    {
        public override float Read() => MathX.Axis(t.LocalScale, axis);

        public override void Write(float value) => t.LocalScale = MathX.WithAxis(t.LocalScale, axis, value);
    }

    /// <summary>
    /// The Euler axes of one transform are written together, from the angles last written (not read back from the
    /// rotation, which may come back as a different but equal set of angles).
    /// </summary>
    internal sealed class EulerGroup(Transform t)
    {
        private Vector3 _angles = t.LocalEulerAngles;
        /// <summary>
        /// The rotation that _angles corresponds to; a mismatch with the transform shows that other
        /// code has turned it.
        /// </summary>
        private Quaternion _lastWritten = t.LocalRotation;
        private bool _dirty;

        /// <summary>
        /// Pending writes leave the transform's rotation alone, so the comparison still matches and
        /// the pending angles are returned. Only an outside change makes the group reload its
        /// angles.
        /// </summary>
        public float Read(int axis)
        {
            if (t.LocalRotation != _lastWritten)
            {
                // Something else turned the transform since: start from its angles.
                _angles = t.LocalEulerAngles;
                _lastWritten = t.LocalRotation;
            }
            return MathX.Axis(_angles, axis);
        }

        public void Write(int axis, float value)
        {
            // Called for its resync, not its result: without it, one axis would be changed on top
            // of stale values for the other two.
            Read(axis);
            _angles = MathX.WithAxis(_angles, axis, value);
            _dirty = true;
        }

        /// <summary>
        /// All Euler channels of a transform flush the same group; the first call applies the
        /// angles and the rest return early on the cleared flag.
        /// </summary>
        public void Flush()
        {
            if (!_dirty)
            {
                return;
            }
            _dirty = false;
            t.LocalRotation = MathX.FromEuler(_angles);
            // Read back from the transform rather than kept from the calculation, so the test in
            // Read compares like with like.
            _lastWritten = t.LocalRotation;
        }
    }

    private sealed class EulerChannel(EulerGroup group, int axis) : AnimatedChannel
    {
        public override float Read() => group.Read(axis);

        public override void Write(float value) => group.Write(axis, value);

        public override void Flush() => group.Flush();
    }

    private sealed class ActiveChannel(SceneObject o) : AnimatedChannel
    {
        public override float Read() => o.ActiveSelf ? 1f : 0f;

        /// <summary>
        /// Strictly above one half is active: 0.51 switches the object on, 0.5 switches it off.
        /// </summary>
        public override void Write(float value) => o.SetActive(value > 0.5f);
    }

    private sealed class ColorChannel(Func<Color> read, Action<Color> write, int channel) : AnimatedChannel
    {
        public static ColorChannel? Find(SceneObject o, int channel, out string? fault)
        {
            fault = null;
            // A component with its own animatable colour wins over a mesh renderer on the same
            // object.
            IAnimatableColor? colored = o.GetComponent<IAnimatableColor>();
            if (colored is not null)
            {
                return new ColorChannel(() => colored.Color, c => colored.Color = c, channel);
            }
            MeshRenderer? renderer = o.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                // Reading goes through the shared material, so sampling a colour does not ask for
                // the renderer's own copy; only a write does. With no material the read gives
                // white and the write is dropped.
                return new ColorChannel(
                    () => renderer.SharedMaterial?.Color ?? Color.White,
                    c =>
                    {
                        // The renderer's own copy of its material, so the shared one stays as designed.
                        Material? m = renderer.Material;
                        if (m is not null)
                        {
                            m.Color = c;
                        }
                    },
                    channel);
            }
            fault = $"{o.Name} has nothing with a colour";
            return null;
        }

        public override float Read() => Get(read(), channel);

        public override void Write(float value)
        {
            Color c = read();
            // Skips a write that changes nothing, which for a mesh renderer also avoids requesting
            // its own material copy.
            if (Get(c, channel) != value)
            {
                write(With(c, channel, value));
            }
        }
    }

    private sealed class MemberChannel(Func<float> read, Action<float> write) : AnimatedChannel
    {
        public static MemberChannel? Find(SceneObject o, string[] parts, out string? fault)
        {
            fault = null;
            Component? component = null;
            foreach (Component c in o.Components)
            {
                // Matches the exact runtime type name without its namespace, so a base class name
                // does not find a derived component. When several match, the first is taken.
                if (string.Equals(c.GetType().Name, parts[0], StringComparison.Ordinal))
                {
                    component = c;
                    break;
                }
            }
            if (component is null)
            {
                fault = $"{o.Name} has no component {parts[0]}";
                return null;
            }
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            Type type = component.GetType();
            // A field is preferred to a property of the same name, and non-public members count.
            // Private fields declared in a base class are not found, since reflection does not
            // return them through the derived type.
            MemberInfo? member = (MemberInfo?)type.GetField(parts[1], Flags) ?? type.GetProperty(parts[1], Flags);
            Type? memberType = member switch
            {
                FieldInfo f => f.FieldType,
                PropertyInfo p when p.CanRead && p.CanWrite => p.PropertyType,
                _ => null,
            };
            if (member is null || memberType is null)
            {
                fault = $"{parts[0]} has no writable member '{parts[1]}'";
                return null;
            }
            // Two parts address a whole scalar member, such as "Door.openness"; a vector or colour
            // member named without a suffix falls through to the fault at the end.
            if (parts.Length == 2 && (memberType == typeof(float) || memberType == typeof(int) || memberType == typeof(bool) || memberType == typeof(double)))
            {
                return Scalar(component, member, memberType);
            }
            if (parts.Length == 3)
            {
                // Reflection hands vectors and colours over as boxed copies, so changing one
                // component means getting the value, altering it and setting it whole. In
                // "Door.offset.y", axis is 1 and x and z are written back as just read.
                Func<object?> get = member is FieldInfo fi ? () => fi.GetValue(component) : () => ((PropertyInfo)member).GetValue(component);
                Action<object?> set = member is FieldInfo fs ? v => fs.SetValue(component, v) : v => ((PropertyInfo)member).SetValue(component, v);
                int axis = Axis(parts[2]);
                int channel = Channel(parts[2]);
                if (memberType == typeof(Vector3) && axis >= 0)
                {
                    return new MemberChannel(() => MathX.Axis((Vector3)get()!, axis), v => set(MathX.WithAxis((Vector3)get()!, axis, v)));
                }
                if (memberType == typeof(Color) && channel >= 0)
                {
                    return new MemberChannel(() => Get((Color)get()!, channel), v => set(With((Color)get()!, channel, v)));
                }
            }
            fault = $"{parts[0]}.{parts[1]} ({memberType.Name}) cannot be animated as '{string.Join('.', parts)}'";
            return null;
        }

        /// <summary>
        /// Builds a getter and setter with the component embedded as a constant, so the delegates
        /// work only for this instance and need no lookup afterwards. Bools read as 1 or 0; int and
        /// double values are converted to float, which can lose precision.
        /// </summary>
        private static MemberChannel Scalar(Component component, MemberInfo member, Type memberType)
        {
            // Compiled once per binding, so writing a value each frame does not box.
            ParameterExpression value = Expression.Parameter(typeof(float), "value");
            MemberExpression access = Expression.MakeMemberAccess(Expression.Constant(component, component.GetType()), member);
            Expression read = memberType == typeof(bool)
                ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
                : Expression.Convert(access, typeof(float));
            // A bool becomes true above 0.5. An int is rounded first because the cast alone would
            // truncate: 2.7 gives 3, not 2. MathF.Round takes halves to the even neighbour, so 2.5
            // gives 2 and 3.5 gives 4.
            Expression converted = memberType == typeof(bool)
                ? Expression.GreaterThan(value, Expression.Constant(0.5f))
                : memberType == typeof(int)
                    ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
                    : Expression.Convert(value, memberType);
            Func<float> getter = Expression.Lambda<Func<float>>(read).Compile();
            Action<float> setter = Expression.Lambda<Action<float>>(Expression.Assign(access, converted), value).Compile();
            return new MemberChannel(getter, setter);
        }

        public override float Read() => read();

        public override void Write(float value) => write(value);
    }
}
