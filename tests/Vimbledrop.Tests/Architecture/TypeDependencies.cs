/*
 * Lists which types of a compiled assembly use which others, by reading its metadata and IL
 * instead of loading it. Read opens the file and passes each type definition to Reader.Visit,
 * which notes the current owner in _from and walks the type's declarations and method bodies.
 * Handles are narrowed by Member and Type, signatures are decoded through the provider callbacks,
 * and both ways end in Use, which adds to Uses. Since _from is shared by all these calls, one
 * Reader must finish a type before it starts the next.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vimbledrop.Tests.Architecture;

/// <summary>One type using another: in a signature, a base type, an attribute or a method body.</summary>
public readonly record struct TypeUse(string From, string To, string ToAssembly)
{
    /// <summary>
    /// ToAssembly is left out, so two uses that differ only in the assembly print alike.
    /// </summary>
    public override string ToString() => $"{From} -> {To}";
}

/// <summary>
/// Every type use of an assembly, read from its metadata and IL, so a fully written-out type name
/// in a method body counts as much as a <c>using</c>.
/// </summary>
public static class TypeDependencies
{
    /// <summary>
    /// Maps an opcode's value to the kind of operand behind it, which tells Body how many bytes to
    /// step over. Two-byte opcodes have negative keys, because OpCode.Value is a short: ceq is
    /// 0xFE01, stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The uses of the assembly that holds <paramref name="type"/>, compiler-made helper types folded into their owners.</summary>
    public static IReadOnlyList<TypeUse> Of(Type type) => Read(type.Assembly.Location);

    /// <summary>
    /// The same pair is usually found many times; Distinct merges them by value, since TypeUse is a
    /// record struct.
    /// </summary>
    public static IReadOnlyList<TypeUse> Read(string path)
    {
        using var stream = File.OpenRead(path);
        // The metadata reader and the method bodies read through this PEReader, so it and the
        // stream must stay open until the last Visit returns.
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var reader = new Reader(md, pe);
        foreach (var handle in md.TypeDefinitions) reader.Visit(handle);
        return reader.Uses.Distinct().ToList();
    }

    /// <summary>
    /// Decodes signatures for their side effect: the callbacks record uses, and the strings they
    /// return are dropped by the callers in Visit, Body, Member and Type.
    /// </summary>
    private sealed class Reader : ISignatureTypeProvider<string, object?>
    {
        private readonly MetadataReader _md;
        private readonly PEReader _pe;
        private readonly string _assembly;
        /// <summary>
        /// Full name of the outermost type being visited, used as the From of each recorded use.
        /// </summary>
        private string _from = "";
        public readonly List<TypeUse> Uses = new();

        public Reader(MetadataReader md, PEReader pe)
        {
            _md = md;
            _pe = pe;
            _assembly = md.GetString(md.GetAssemblyDefinition().Name);
        }

        public void Visit(TypeDefinitionHandle handle)
        {
            var td = _md.GetTypeDefinition(handle);
            _from = Owner(handle);
            // The <Module> pseudo-type holds global members and is no user of interest. Other
            // top-level types made by the compiler are kept under their own names.
            if (_from.Length == 0 || _from == "<Module>") return;
            // Interfaces and System.Object have no base type, so the handle can be nil.
            if (!td.BaseType.IsNil) Type(td.BaseType);
            foreach (var i in td.GetInterfaceImplementations()) Type(_md.GetInterfaceImplementation(i).Interface);
            Attributes(td.GetCustomAttributes());
            foreach (var p in td.GetGenericParameters())
                foreach (var c in _md.GetGenericParameter(p).GetConstraints()) Type(_md.GetGenericParameterConstraint(c).Type);
            foreach (var f in td.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                // The result is ignored: decoding calls back into this object once for each type
                // in the signature, and that records them.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in td.GetProperties())
            {
                var prop = _md.GetPropertyDefinition(p);
                prop.DecodeSignature(this, null);
                Attributes(prop.GetCustomAttributes());
            }
            foreach (var e in td.GetEvents()) Type(_md.GetEventDefinition(e).Type);
            foreach (var m in td.GetMethods())
            {
                var method = _md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                // A zero address means there is no IL to read, as for abstract and extern methods.
                if (method.RelativeVirtualAddress != 0) Body(_pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        // A nested or compiler-made type (closures, state machines) counts as the outermost type that holds it.
        private string Owner(TypeDefinitionHandle handle)
        {
            var td = _md.GetTypeDefinition(handle);
            while (td.GetDeclaringType() is { IsNil: false } outer) td = _md.GetTypeDefinition(outer);
            // Metadata leaves the namespace of a nested type empty, so it is read only after the
            // climb. Reader itself comes out as Vimbledrop.Tests.Architecture.TypeDependencies.
            var ns = _md.GetString(td.Namespace);
            var name = _md.GetString(td.Name);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>
        /// An attribute is reached through its constructor, which yields the attribute type; the
        /// values passed to it are not decoded.
        /// </summary>
        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Member(_md.GetCustomAttribute(a).Constructor);
        }

        private void Body(MethodBodyBlock body)
        {
            // The local signature is nil when the method declares no locals.
            if (!body.LocalSignature.IsNil)
                _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE is the prefix of two-byte opcodes. The bytes FE 01 become 0xFE01, which
                // wraps to -511 and matches the key in Operands; a checked cast would overflow.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Each case must consume exactly its operand, or the next operand byte would be
                // taken for an opcode. An unknown opcode throws from the dictionary.
                switch (Operands[code])
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then that many four-byte targets, so three
                        // targets take 16 bytes after the opcode.
                        int n = il.ReadInt32();
                        for (int i = 0; i < n; i++) il.ReadInt32();
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        Member(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // What remains has four bytes and is skipped: long branches, int and float
                    // constants, string tokens and calli signatures.
                    default: il.ReadInt32(); break;
                }
            }
        }

        /// <summary>
        /// Reduces a token to the type that declares it. Kinds not listed, such as a module
        /// reference as parent, record nothing.
        /// </summary>
        private void Member(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    Type(handle);
                    break;
                case HandleKind.MethodDefinition:
                    Type(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Type(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a constructed type or a method definition, hence the
                    // recursion instead of a direct call to Type.
                    Member(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call counts for its method and its type arguments:
                    // ToList<TypeUse>() records System.Linq.Enumerable and TypeUse.
                    Member(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
            }
        }

        private void Type(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: GetTypeFromDefinition(_md, (TypeDefinitionHandle)handle, 0); break;
                case HandleKind.TypeReference: GetTypeFromReference(_md, (TypeReferenceHandle)handle, 0); break;
                // Constructed types, such as List<TypeUse>, are signatures of their own; decoding
                // one reports the generic type and its arguments separately.
                case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
            }
        }

        /// <summary>
        /// Drops a use of the type by itself. As nested types carry their owner's name, traffic
        /// between them and the owner disappears too.
        /// </summary>
        private string Use(string to, string assembly)
        {
            if (to != _from) Uses.Add(new TypeUse(_from, to, assembly));
            return to;
        }

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Use(Owner(handle), _assembly);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var tr = reader.GetTypeReference(handle);
            var scope = tr.ResolutionScope;
            // A nested type's scope is the reference to its enclosing type. Climbing folds it into
            // the outermost one, as Owner does: Dictionary<,>.Enumerator counts as
            // System.Collections.Generic.Dictionary`2.
            while (scope.Kind == HandleKind.TypeReference)
            {
                tr = reader.GetTypeReference((TypeReferenceHandle)scope);
                scope = tr.ResolutionScope;
            }
            var ns = reader.GetString(tr.Namespace);
            var name = ns.Length == 0 ? reader.GetString(tr.Name) : ns + "." + reader.GetString(tr.Name);
            // Only an assembly reference names another assembly; any other scope is taken as the
            // assembly being read.
            var assembly = scope.Kind == HandleKind.AssemblyReference
                ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name)
                : _assembly;
            return Use(name, assembly);
        }

        public string GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// Primitives bypass Use, so int or string in a signature is never recorded.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
        /// <summary>
        /// The element type was recorded when it was decoded, so arrays, pointers and references
        /// just pass its name on.
        /// </summary>
        public string GetSZArrayType(string elementType) => elementType;
        public string GetArrayType(string elementType, ArrayShape shape) => elementType;
        public string GetByReferenceType(string elementType) => elementType;
        public string GetPointerType(string elementType) => elementType;
        public string GetPinnedType(string elementType) => elementType;
        /// <summary>
        /// The arguments have already been through their own callbacks by now, so dropping their
        /// names loses no use.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;
        public string GetGenericMethodParameter(object? context, int index) => "!!" + index;
        public string GetGenericTypeParameter(object? context, int index) => "!" + index;
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
    }
}
