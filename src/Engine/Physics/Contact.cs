namespace Engine.Physics;

/// <summary>A solid in a trigger's list, with its id beside it: the lists are walked in id order, and reading
/// the id from here spares a visit to every listed collider.</summary>
internal readonly record struct Contact(int Id, Collider Solid);
