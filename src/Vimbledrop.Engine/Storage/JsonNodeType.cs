namespace Vimbledrop.Engine.Storage;

/// <summary>What a <see cref="JsonObject"/> node holds.</summary>
public enum JsonNodeType { Null, String, Number, Object, Array, Bool }
