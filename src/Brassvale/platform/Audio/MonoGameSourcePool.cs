using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Brassvale.Platform.Audio;

/// <summary>
/// MonoGame makes every source OpenAL has when its sound starts and lends them out; a voice of the game's own borrows
/// one here and gives it back when disposed. The pool is internal to MonoGame, so it is reached by reflection, in
/// <see cref="Lookup"/> alone: a MonoGame that moved it leaves the game on MonoGame's own streaming instance.
/// </summary>
internal sealed class MonoGameSourcePool
{
    public const string ControllerType = "Microsoft.Xna.Framework.Audio.OpenALSoundController, MonoGame.Framework";

    private static readonly Lazy<MonoGameSourcePool?> shipped = new(() => Find(Type.GetType(ControllerType, throwOnError: false)));

    private readonly object controller;
    private readonly MethodInfo reserve;
    private readonly MethodInfo recycle;

    private MonoGameSourcePool(object controller, MethodInfo reserve, MethodInfo recycle)
    {
        this.controller = controller;
        this.reserve = reserve;
        this.recycle = recycle;
    }

    /// <summary>The pool of the MonoGame the game runs on; null when that MonoGame keeps none where it is looked for.</summary>
    public static MonoGameSourcePool? Shipped => shipped.Value;

    /// <summary>
    /// The pool's members in <paramref name="type"/> (its Instance, ReserveSource() → int and RecycleSource(int)),
    /// or null when there is no such type or any member is missing or of another shape.
    /// </summary>
    // Named in full, so a trimmed build keeps (and can see it keeps) the members looked up here.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods,
        "Microsoft.Xna.Framework.Audio.OpenALSoundController", "MonoGame.Framework")]
    public static (PropertyInfo Instance, MethodInfo Reserve, MethodInfo Recycle)? Lookup(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods)] Type? type)
    {
        var instance = type?.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
        var reserve = type?.GetMethod("ReserveSource", Type.EmptyTypes);
        var recycle = type?.GetMethod("RecycleSource", [typeof(int)]);
        if (instance is null || reserve is null || recycle is null || reserve.ReturnType != typeof(int))
            return null;
        return (instance, reserve, recycle);
    }

    /// <summary>The pool behind <paramref name="type"/>, started if it was not; null when it cannot be reached.</summary>
    public static MonoGameSourcePool? Find(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods)] Type? type)
    {
        if (Lookup(type) is not { } members)
            return null;
        try
        {
            return members.Instance.GetValue(null) is { } controller ? new MonoGameSourcePool(controller, members.Reserve, members.Recycle) : null;
        }
        catch (TargetInvocationException)
        {
            // No OpenAL device: MonoGame's controller fails to start.
            return null;
        }
    }

    public uint? Take()
    {
        try
        {
            return reserve.Invoke(controller, null) is int id ? (uint)id : null;
        }
        catch (TargetInvocationException)
        {
            // Every source is playing something (MonoGame throws its play-limit exception).
            return null;
        }
    }

    public void Give(uint source) => recycle.Invoke(controller, [(int)source]);
}
