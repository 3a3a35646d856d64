using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>The description of technology <paramref name="id"/> with values of the run in its placeholders.</summary>
public delegate string DescriptionText(GameManager game, int id, GlossaryEntry entry);
