namespace Timberhaul.Runtime.Storage;

/// <summary>One change of a flush: the key's new value, or no value when the key is deleted.</summary>
public readonly record struct StoreChange(string Key, StoreValue? Value);
