namespace Core.Utilities;

/// <summary>A reference, set in scene data, to an asset or component that implements an interface.</summary>
public class SerializableInterface
{
    public object objectReference;
}

/// <summary>A <see cref="SerializableInterface"/> read as <typeparamref name="T"/>; the cast is done once.</summary>
public class SerializableInterface<T> : SerializableInterface where T : class
{
    T m_InterfaceReference;

    /// <summary>
    /// The referenced object as <typeparamref name="T"/>, or null when nothing is referenced. A
    /// reference to something that is not a <see cref="ISerializableInterface"/> of that type is
    /// an invalid-cast error.
    /// </summary>
    public T GetInterface()
    {
        if (m_InterfaceReference is not null)
            return m_InterfaceReference;
        if (objectReference is null)
            return null;
        m_InterfaceReference = (T)(ISerializableInterface)objectReference;
        return m_InterfaceReference;
    }
}
