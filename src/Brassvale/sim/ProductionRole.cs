namespace Brassvale.Sim;

/// <summary>
/// What the copies of one technology add to the terms of the production formula: one of the roles in
/// <see cref="ProductionRoles"/>. A kind rather than a delegate: the formula runs after every purchase, and a
/// switch costs it far less than one indirect call per technology.
/// </summary>
public sealed class ProductionRole
{
    internal ProductionRole(ProductionRoleKind kind) => Kind = kind;

    internal ProductionRoleKind Kind { get; }
}
