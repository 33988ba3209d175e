/*
 * Builds a map of type dependencies by reading an assembly's metadata and IL without loading it
 * for execution. Read gives each type definition to a Collector, which walks its base, interfaces,
 * signatures and method bodies and adds each type found to a set shared by all types nested in the
 * same outer one. Signatures are decoded by the metadata library, which calls back into the
 * Collector for each type it meets. Seams makes a separate pass over the same table and sorts
 * types by their shape alone. Both name types through OuterName, so their results can be matched
 * by string.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace GravityLanes.Tests.Architecture;

/// <summary>
/// Which of an assembly's own types each of its types uses, read from the compiled assembly: base
/// types and interfaces, the signatures of fields, methods and properties, and every type, method and
/// field a method body names. A nested type (a closure, an iterator) counts as its outermost type.
/// </summary>
public static class TypeReferences
{
    /// <summary>Full name of each top-level type, to the full names of the top-level types of the same assembly it uses.</summary>
    public static IReadOnlyDictionary<string, IReadOnlySet<string>> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        // The metadata reader and its handles are valid only while the PE reader is open; the
        // results hold plain strings, so they outlive both.
        var md = pe.GetMetadataReader();
        var result = new Dictionary<string, HashSet<string>>();
        // This table lists nested types as rows of their own, which is why the Collector need not
        // descend into them.
        foreach (var handle in md.TypeDefinitions)
        {
            string from = OuterName(md, handle);
            // A closure or iterator finds the set its outer type already has, or creates it if it
            // comes first, so their references are merged.
            if (!result.TryGetValue(from, out var used)) result[from] = used = new HashSet<string>();
            var collector = new Collector(md, used);
            collector.Type(handle, pe);
        }
        // Self-references go last, once nested types have been merged in. This changes the sets,
        // not the dictionary being enumerated.
        foreach (var (name, used) in result) used.Remove(name);
        return result.ToDictionary(kv => kv.Key, kv => (IReadOnlySet<string>)kv.Value);
    }

    /// <summary>
    /// Full names of the assembly's top-level types that are no service one could put behind another:
    /// interfaces, and plain data (records, enums, structs, static classes of constants and tables).
    /// </summary>
    public static IReadOnlySet<string> Seams(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var result = new HashSet<string>();
        foreach (var h in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(h);
            // Skipped because OuterName would put the outer type on the list on account of what
            // its nested type is.
            if (type.IsNested) continue;
            var attributes = type.Attributes;
            bool isInterface = (attributes & TypeAttributes.Interface) != 0;
            // C# compiles a static class to one that is both abstract and sealed; an abstract or a
            // sealed class alone has just one of the two flags.
            bool isStatic = (attributes & (TypeAttributes.Abstract | TypeAttributes.Sealed)) == (TypeAttributes.Abstract | TypeAttributes.Sealed);
            // The compiler gives a record class this clone method. A record struct has none, but
            // is caught as a value type below.
            bool isRecord = type.GetMethods().Any(m => md.GetString(md.GetMethodDefinition(m).Name) == "<Clone>$");
            // The kind is tested before the cast, which throws for another kind of handle: a base
            // type can also be a definition in this assembly or a generic instantiation. The
            // pattern covers both names, so the kind test applies to either.
            bool isValue = type.BaseType.Kind == HandleKind.TypeReference
                && md.GetString(md.GetTypeReference((TypeReferenceHandle)type.BaseType).Name) is "Enum" or "ValueType";
            if (isInterface || isStatic || isRecord || isValue) result.Add(OuterName(md, h));
        }
        return result;
    }

    /// <summary>
    /// Climbs to the outermost type before reading the namespace, because metadata leaves a nested
    /// type's namespace empty. A generic type keeps its arity suffix, as in "Name`1".
    /// </summary>
    private static string OuterName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested) type = md.GetTypeDefinition(type.GetDeclaringType());
        string ns = md.GetString(type.Namespace);
        string name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Keyed by the signed 16-bit value: call (0x28) is 40, while the two-byte ceq (0xFE01) is
    /// -511. Body must build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Works by side effect: the int the decoder passes around as a "type" is a dummy 0, and what
    /// counts is that Add is called for each definition on the way. The generic context is unused,
    /// hence the null arguments.
    /// </summary>
    private sealed class Collector(MetadataReader md, HashSet<string> used) : ISignatureTypeProvider<int, object?>
    {
        public void Type(TypeDefinitionHandle handle, PEReader pe)
        {
            var type = md.GetTypeDefinition(handle);
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
            foreach (var f in type.GetFields()) md.GetFieldDefinition(f).DecodeSignature(this, null);
            foreach (var p in type.GetProperties()) md.GetPropertyDefinition(p).DecodeSignature(this, null);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                // The address is zero for a method without a body here, such as an abstract or
                // interface method.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Body(MethodBodyBlock body)
        {
            // Locals are declared in a signature of their own, so a type used just for a local may
            // appear nowhere in the instructions.
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            var il = body.GetILReader();
            // Each pass must consume exactly one instruction with its operand; a wrong length
            // would make operand bytes read as opcodes from there on.
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE announces a two-byte opcode: FE 01 becomes 0xFE01, which as a short is
                // -511, the table's key for ceq.
                if (value == 0xFE) value = unchecked((short)(0xFE00 | il.ReadByte()));
                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                    // The operand is a count followed by that many 4-byte offsets: three targets
                    // take 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch:
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The remaining operands, such as long branch targets, 32-bit constants and
                    // string tokens, are four bytes wide.
                    default: il.Offset += 4; break;
                }
            }
        }

        /// <summary>
        /// Takes any token a type row or an instruction can hold. Nil is normal, as an interface
        /// has no base type. A plain type reference matches no case and is dropped, since it points
        /// outside the assembly.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Add((TypeDefinitionHandle)handle); break;
                // A constructed type such as List<T> or an array; decoding it reaches the
                // definitions it is made of.
                case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
                // Only the declaring type is charged to the caller; the method's own signature is
                // read when its declaring type is collected.
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Add(method.GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition: Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a generic instantiation, so calling Add on a List<X>
                    // records X even though the list itself is foreign.
                    Entity(member.Parent);
                    // Methods and fields have different signature formats, so the kind must pick
                    // the decoder.
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // First the generic method itself, as a definition or a member reference, then
                    // the type arguments of this call.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        private int Add(TypeDefinitionHandle handle)
        {
            used.Add(OuterName(md, handle));
            return 0;
        }

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Add(handle);
        /// <summary>
        /// A type of another assembly is not recorded; only definitions count.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return 0;
        }
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        /// <summary>
        /// From here on nothing needs recording: the decoder has already visited the element types,
        /// the generic type and its arguments before it asks for the composite.
        /// </summary>
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
